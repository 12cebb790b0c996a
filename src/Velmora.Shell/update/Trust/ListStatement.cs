using System.Globalization;
using System.Text.Json;

namespace Res.Trust;

/// <summary>
/// What a list's signature says: which list it signs ("Files.txt" or "index.dat") by its size and SHA-256,
/// the content version the list is of, until when it may be used, the id of the key that signed it, and the
/// count and SHA-256 of the file table (each listed file's SHA-256) that comes with it.
/// </summary>
public sealed record ListStatement
{
    public const string FormatName = "velmora-list-signature/1";
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public required string List { get; init; }

    public required long Size { get; init; }

    public required string Sha256 { get; init; }

    public required string Version { get; init; }

    public required DateTimeOffset Expires { get; init; }

    public required string KeyId { get; init; }

    public required int FileCount { get; init; }

    public required string FilesSha256 { get; init; }

    /// <summary>Reads a statement; one that is not whole throws <see cref="ContentRefusedException"/>.</summary>
    public static ListStatement Parse(ReadOnlyMemory<byte> signed, string source) =>
        StatementJson.Read(signed, source, FormatName, "a list signature", root =>
        {
            var files = root.GetProperty("files");
            return new ListStatement
            {
                List = StatementJson.Text(root, "list"),
                Size = root.GetProperty("size").GetInt64(),
                Sha256 = Digest(root, "sha256"),
                Version = StatementJson.Text(root, "version"),
                Expires = DateTimeOffset.ParseExact(StatementJson.Text(root, "expires"), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal),
                KeyId = StatementJson.Text(root, "keyId"),
                FileCount = files.GetProperty("count").GetInt32(),
                FilesSha256 = Digest(files, "sha256"),
            };
        });

    /// <summary>The statement's bytes, members in a fixed order, so the same statement always signs the same.</summary>
    public byte[] ToJson() => StatementJson.Write(FormatName, writer =>
    {
        writer.WriteString("list", List);
        writer.WriteNumber("size", Size);
        writer.WriteString("sha256", Sha256);
        writer.WriteString("version", Version);
        writer.WriteString("expires", Expires.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
        writer.WriteString("keyId", KeyId);
        writer.WriteStartObject("files");
        writer.WriteNumber("count", FileCount);
        writer.WriteString("sha256", FilesSha256);
        writer.WriteEndObject();
    });

    /// <summary>A time in the form statements write it: UTC, whole seconds.</summary>
    public static DateTimeOffset ToStatementTime(DateTimeOffset time) =>
        new(time.UtcTicks - time.UtcTicks % TimeSpan.TicksPerSecond, TimeSpan.Zero);

    private static string Digest(JsonElement element, string name)
    {
        var text = StatementJson.Text(element, name);
        return FileHashTable.IsDigest(text) ? text : throw new FormatException($"\"{name}\" is not a SHA-256 in 64 lower-case hexadecimal digits");
    }
}
