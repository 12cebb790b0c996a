using System.Globalization;
using System.Text.Json;

/// <summary>
/// The update host's answer to the update-address query: where the content of which version lives, the
/// app download page and a notice. Read by member name; members it does not know are ignored.
/// </summary>
public sealed class UpdateHostAnswer
{
    private const string SuccessCode = "1";

    private UpdateHostAnswer(string code)
    {
        Code = code;
    }

    /// <summary>"_code" as text; "1" is success.</summary>
    public string Code { get; }

    public bool IsSuccess => Code == SuccessCode;

    /// <summary>"ServerVersion": empty, or three numbers joined by ".".</summary>
    public string ServerVersion { get; private init; } = string.Empty;

    /// <summary>"AppUrl", or null when absent or null.</summary>
    public string? AppUrl { get; private init; }

    /// <summary>"Url": the content server's base URL without a trailing "/".</summary>
    public string Url { get; private init; } = string.Empty;

    public string NoticeContent { get; private init; } = string.Empty;

    public string NoticeName { get; private init; } = string.Empty;

    /// <summary>
    /// Reads the answer. Text that is not a JSON object, or a successful answer whose "Url" is missing or
    /// whose "ServerVersion" is no version (it names a server folder), throws <see cref="FormatException"/>.
    /// </summary>
    public static UpdateHostAnswer Parse(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("the answer is not a JSON object");
            var answer = new UpdateHostAnswer(Text(root, "_code") ?? string.Empty)
            {
                ServerVersion = Text(root, "ServerVersion") ?? string.Empty,
                AppUrl = Text(root, "AppUrl"),
                Url = Text(root, "Url") ?? string.Empty,
                NoticeContent = Text(root, "Notice_Content") ?? string.Empty,
                NoticeName = Text(root, "Notice_Name") ?? string.Empty,
            };
            if (answer.IsSuccess)
                answer.Check();
            return answer;
        }
    }

    private void Check()
    {
        if (Url.Length == 0)
            throw new FormatException("the answer names no content server (\"Url\")");
        if (ServerVersion.Length > 0 && !IsVersion(ServerVersion))
            throw new FormatException($"\"ServerVersion\" \"{ServerVersion}\" is no version of three numbers");
    }

    private static bool IsVersion(string text)
    {
        var parts = text.Split('.');
        return parts.Length == 3 && parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _));
    }

    /// <summary>A member as text: strings as they are, numbers in their JSON form, null and absence as null.</summary>
    private static string? Text(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value))
            return null;
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null or JsonValueKind.Undefined => null,
            _ => value.GetRawText(),
        };
    }
}
