namespace Res.Trust;

/// <summary>
/// The statement of a key file ("signing-keys.json", served beside a list): the key that signed it
/// introduces new keys and may retire keys, its own among them. Only a key the client already trusts can
/// make a key file the client takes.
/// </summary>
public sealed record KeyRotation
{
    public const string FormatName = "velmora-key-rotation/1";

    /// <summary>The name of a key file beside a list.</summary>
    public const string FileName = "signing-keys.json";

    /// <summary>The id of the key that signed the file.</summary>
    public required string KeyId { get; init; }

    public required IReadOnlyList<ContentKey> Introduces { get; init; }

    public required IReadOnlyList<string> Retires { get; init; }

    /// <summary>Reads a statement; one that is not whole throws <see cref="ContentRefusedException"/>.</summary>
    public static KeyRotation Parse(ReadOnlyMemory<byte> signed, string source) =>
        StatementJson.Read(signed, source, FormatName, "a key file", root => new KeyRotation
        {
            KeyId = StatementJson.Text(root, "keyId"),
            Introduces = root.GetProperty("introduces").EnumerateArray().Select(entry =>
            {
                var key = ContentKey.Parse(entry.GetProperty("key").GetString() ?? string.Empty);
                var id = StatementJson.Text(entry, "keyId");
                return key.KeyId == id ? key : throw new FormatException($"the key {key.KeyId} is given the id {id}");
            }).ToArray(),
            Retires = root.GetProperty("retires").EnumerateArray().Select(id => id.GetString() ?? throw new FormatException("a retired key id is not text")).ToArray(),
        });

    public byte[] ToJson() => StatementJson.Write(FormatName, writer =>
    {
        writer.WriteString("keyId", KeyId);
        writer.WriteStartArray("introduces");
        foreach (var key in Introduces)
        {
            writer.WriteStartObject();
            writer.WriteString("keyId", key.KeyId);
            writer.WriteString("key", key.RawBase64);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteStartArray("retires");
        foreach (var id in Retires)
            writer.WriteStringValue(id);
        writer.WriteEndArray();
    });
}
