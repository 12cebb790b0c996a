using System.Buffers;
using System.Text.Json;

namespace Res.Trust;

/// <summary>
/// The table that comes with a list's signature: every listed file's name and the SHA-256 of its bytes as
/// 64 lower-case hexadecimal digits, one JSON member per file in the list's order.
/// </summary>
public static class FileHashTable
{
    private const int DigestLength = 64;

    /// <summary>Reads a table; a malformed one, or one naming a file twice, throws <see cref="ContentRefusedException"/>.</summary>
    public static Dictionary<string, string> Parse(ReadOnlySpan<byte> table, string source)
    {
        var hashes = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(table);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw new ContentRefusedException($"{source}: its file table is not a JSON object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                if (!reader.Read() || reader.TokenType != JsonTokenType.String || reader.GetString() is not { } digest || !IsDigest(digest))
                    throw new ContentRefusedException($"{source}: the file table's entry for \"{name}\" is not a SHA-256");
                if (!hashes.TryAdd(name, digest))
                    throw new ContentRefusedException($"{source}: the file table names \"{name}\" twice");
            }
        }
        catch (JsonException e)
        {
            throw new ContentRefusedException($"{source}: its file table is not JSON ({e.Message})", e);
        }
        return hashes;
    }

    /// <summary>The table's bytes, one indented line per file in the order given.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, string>> hashes)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (name, digest) in hashes)
                writer.WriteString(name, digest);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static bool IsDigest(string text) => text.Length == DigestLength && text.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
