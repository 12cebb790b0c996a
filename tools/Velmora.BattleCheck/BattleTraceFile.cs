using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Velmora.BattleCheck;

/// <summary>
/// A trace on disk, gzipped: the text "VBTRACE1", the layout's version, its field count and the row count
/// (32-bit little-endian each), then every row's values (64-bit little-endian). One build writes it,
/// another compares against it.
/// </summary>
public static class BattleTraceFile
{
    private static readonly byte[] s_magic = Encoding.ASCII.GetBytes("VBTRACE1");
    // a row count no battle reaches; a larger one is a broken file, not something to allocate for
    private const int MaxRows = Battle.MaxFrame + 1;

    public static void Write(BattleTrace trace, string path)
    {
        string partial = path + ".partial";
        using (var file = File.Create(partial))
        using (var gzip = new GZipStream(file, CompressionLevel.Optimal))
        {
            gzip.Write(s_magic);
            Span<byte> number = stackalloc byte[sizeof(ulong)];
            foreach (int header in new[] { trace.LayoutVersion, trace.FieldCount, trace.StepCount })
            {
                BinaryPrimitives.WriteInt32LittleEndian(number, header);
                gzip.Write(number[..sizeof(int)]);
            }
            foreach (ulong value in trace.Values)
            {
                BinaryPrimitives.WriteUInt64LittleEndian(number, value);
                gzip.Write(number);
            }
        }
        File.Move(partial, path, overwrite: true);
    }

    public static BattleTrace Read(string path)
    {
        using var file = File.OpenRead(path);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        try
        {
            Span<byte> magic = stackalloc byte[s_magic.Length];
            gzip.ReadExactly(magic);
            if (!magic.SequenceEqual(s_magic))
                throw new InvalidDataException($"{path} is no battle trace");
            int version = ReadInt(gzip);
            int fields = ReadInt(gzip);
            int rows = ReadInt(gzip);
            if (fields is <= 0 or > 1 << 16 || rows is < 1 or > MaxRows)
                throw new InvalidDataException($"{path} claims {rows} rows of {fields} fields");
            var values = new ulong[fields * rows];
            Span<byte> number = stackalloc byte[sizeof(ulong)];
            for (int i = 0; i < values.Length; i++)
            {
                gzip.ReadExactly(number);
                values[i] = BinaryPrimitives.ReadUInt64LittleEndian(number);
            }
            return new BattleTrace(version, fields, values);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"{path} is cut short");
        }
    }

    private static int ReadInt(Stream stream)
    {
        Span<byte> number = stackalloc byte[sizeof(int)];
        stream.ReadExactly(number);
        return BinaryPrimitives.ReadInt32LittleEndian(number);
    }
}
