using System.Text.Json;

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
    public static KeyRotation Parse(ReadOnlyMemory<byte> signed, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(signed, new JsonDocumentOptions { AllowDuplicateProperties = false });
            var root = document.RootElement;
            if (root.GetProperty("format").GetString() != FormatName)
                throw new ContentRefusedException($"{source} is not a key file of the form {FormatName}");
            var introduces = root.GetProperty("introduces").EnumerateArray().Select(entry =>
            {
                var key = ContentKey.Parse(entry.GetProperty("key").GetString() ?? string.Empty);
                return key.KeyId == entry.GetProperty("keyId").GetString()
                    ? key
                    : throw new FormatException($"the key {key.KeyId} is given the id {entry.GetProperty("keyId").GetString()}");
            }).ToArray();
            return new KeyRotation
            {
                KeyId = root.GetProperty("keyId").GetString() ?? throw new FormatException("\"keyId\" is not text"),
                Introduces = introduces,
                Retires = root.GetProperty("retires").EnumerateArray().Select(id => id.GetString() ?? throw new FormatException("a retired key id is not text")).ToArray(),
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or InvalidDataException)
        {
            throw new ContentRefusedException($"{source} has a statement that cannot be read: {e.Message}", e);
        }
    }

    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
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
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }
}
