using System.Text.Json;

namespace Res.Trust;

/// <summary>
/// The JSON of the statements a signature covers (a list's, a key file's): read strictly, every fault a
/// refusal naming the file, and written with the format first and the members in the order given, so the
/// same statement always signs the same bytes.
/// </summary>
internal static class StatementJson
{
    /// <summary>Reads a statement of <paramref name="formatName"/> with <paramref name="read"/>; one that is not whole throws <see cref="ContentRefusedException"/>.</summary>
    /// <param name="kind">what such a statement is, for the refusal of another form ("a key file")</param>
    public static T Read<T>(ReadOnlyMemory<byte> signed, string source, string formatName, string kind, Func<JsonElement, T> read)
    {
        try
        {
            using var document = JsonDocument.Parse(signed, new JsonDocumentOptions { AllowDuplicateProperties = false });
            var root = document.RootElement;
            if (Text(root, "format") != formatName)
                throw new ContentRefusedException($"{source} is not {kind} of the form {formatName}");
            return read(root);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or InvalidDataException)
        {
            throw new ContentRefusedException($"{source} has a statement that cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The statement's bytes: an object whose first member is the format, then what <paramref name="members"/> writes.</summary>
    public static byte[] Write(string formatName, Action<Utf8JsonWriter> members)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("format", formatName);
            members(writer);
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>A member that must be text.</summary>
    public static string Text(JsonElement element, string name) =>
        element.GetProperty(name).GetString() ?? throw new FormatException($"\"{name}\" is not text");
}
