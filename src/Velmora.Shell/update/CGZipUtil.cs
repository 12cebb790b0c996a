using System.IO.Compression;
using System.Text;
using System.Xml.Linq;

/// <summary>Gzip (RFC 1952) of byte ranges and of Base64-wrapped texts; shared by the update code and the server connections.</summary>
public static class CGZipUtil
{
    private const int ReadPieceSize = 1024;

    public static byte[] Compress(byte[] rawData) => Compress(rawData, 0, rawData.Length);

    public static byte[] Compress(byte[] originalBytes, int start, int length)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionMode.Compress, leaveOpen: true))
            gzip.Write(originalBytes, start, length);
        return output.ToArray();
    }

    public static byte[] Decompress(byte[] zippedData) => Decompress(zippedData, 0, zippedData.Length);

    /// <summary>
    /// The bytes of the gzip stream in the range: one member, as <see cref="Compress(byte[])"/> writes it,
    /// or several one after the other (their data joined). Data that is not gzip, or a stream cut short
    /// or damaged, throws <see cref="InvalidDataException"/>: the decompressor alone hands out the part it
    /// got without complaint.
    /// </summary>
    public static byte[] Decompress(byte[] zippedData, int index, int length)
    {
        using var input = new MemoryStream(zippedData, index, length, writable: false);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        gzip.CopyTo(output, ReadPieceSize);
        var bytes = output.ToArray();
        GzipTrailer.Check(zippedData.AsSpan(index, length), bytes);
        return bytes;
    }

    public static string GZipCompressString(string? rawString) =>
        string.IsNullOrEmpty(rawString) ? string.Empty : Convert.ToBase64String(Compress(Encoding.UTF8.GetBytes(rawString)));

    public static string GZipDecompressString(string? zippedString) =>
        string.IsNullOrEmpty(zippedString) ? string.Empty : Encoding.UTF8.GetString(Decompress(Convert.FromBase64String(zippedString)));

    public static string GetStringByDataset(string ds) => GZipCompressString(ds);

    /// <summary>The unpacked text read as an XML document of named tables (elements) with rows and columns.</summary>
    public static XDocument GetDatasetByString(string Value) => XDocument.Parse(GZipDecompressString(Value));
}
