using System.Globalization;
using Velmora.Engine;
using Velmora.Hosting;

namespace Velmora.Settings;

/// <summary>What text a setting accepts. Every layer (file, environment, command line) goes through the same check.</summary>
public sealed class SettingFormat
{
    public static readonly SettingFormat Flag = new("true|false", "true or false",
        static text => bool.TryParse(text, out _));

    /// <summary>
    /// NumberStyles.None lets only digits through, so "-1", "+5", " 5" and "1,000" fail without a
    /// range check, and 2147483648 fails because it overflows int.
    /// </summary>
    public static readonly SettingFormat Count = new("N", "a whole number, 0 or more",
        static text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _));

    public static readonly SettingFormat Scale = new("F", "0 (follow the display) or a scale from 0.5 to 4 such as 1.5",
        static text => float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float scale)
            && (scale == 0 || scale is >= 0.5f and <= 4f));

    public static readonly SettingFormat FilePath = new("FILE", "a file path", IsPath);

    public static readonly SettingFormat FolderPath = new("DIR", "a folder path", IsPath);

    /// <summary>
    /// Comparing with the names, not parsing the enum, refuses numeric text such as "3".
    /// </summary>
    public static readonly SettingFormat LogLevel = new("LEVEL",
        $"one of {string.Join(", ", Enum.GetValues<LogType>().OrderBy(StandardErrorLogSink.Rank))}",
        static text => Enum.GetNames<LogType>().Contains(text, StringComparer.OrdinalIgnoreCase));

    public static readonly SettingFormat Url = new("URL", "an absolute http or https URL such as http://127.0.0.1:8090",
        static text => text == text.Trim()
            && Uri.TryCreate(text, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0);

    public static readonly SettingFormat Transport = new("0|1|2", "0 (the socket library), 1 (the socket client) or 2 (the host's socket)",
        static text => text is "0" or "1" or "2");

    public static readonly SettingFormat HostPort = new("HOST:PORT", "a host and a port such as 127.0.0.1:9000 (an IPv6 host in brackets)",
        IsHostPort);

    /// <summary>Public key files; several are separated by ";" (a list in velmora.json, a repeated option on the command line).</summary>
    public static readonly SettingFormat KeyFiles = new("FILE", "a readable Ed25519 public key file such as signing.pub (several separated by ;)",
        static text => SplitList(text).All(IsKeyFile), isList: true);

    public static readonly SettingFormat ExitMoment = new(string.Join('|', StartupExit.Moments), $"one of {string.Join(", ", StartupExit.Moments)}",
        static text => StartupExit.Moments.Contains(text, StringComparer.Ordinal));

    private readonly Func<string, bool> _accepts;

    private SettingFormat(string valueName, string expected, Func<string, bool> accepts, bool isList = false)
    {
        ValueName = valueName;
        Expected = expected;
        _accepts = accepts;
        IsList = isList;
    }

    /// <summary>The separator of the items of a list setting given as one text.</summary>
    public const char ListSeparator = ';';

    /// <summary>Placeholder shown in help, e.g. "N" or "URL".</summary>
    public string ValueName { get; }

    /// <summary>What a valid value looks like, for error messages.</summary>
    public string Expected { get; }

    /// <summary>
    /// Compares references, which works because Flag is a single shared instance.
    /// </summary>
    public bool IsFlag => this == Flag;

    /// <summary>The setting takes several values: repeated on the command line, a JSON array in the file, ";" between them as one text.</summary>
    public bool IsList { get; }

    /// <summary>The items of a list setting's text.</summary>
    public static string[] SplitList(string? text) =>
        text?.Split(ListSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];

    public bool Accepts(string text) => _accepts(text);

    /// <summary>
    /// Looks at characters only; whether the path exists is not checked.
    /// </summary>
    private static bool IsPath(string text) => text.Length > 0 && text.IndexOfAny(Path.GetInvalidPathChars()) < 0;

    private static bool IsKeyFile(string path)
    {
        try
        {
            Res.Trust.ContentKey.Load(path);
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static bool IsHostPort(string text)
    {
        // Splitting at the last colon turns "[::1]:9000" into "[::1]" and "9000". An index of -1
        // (no colon) or 0 (no host) is refused below.
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || text != text.Trim())
            return false;
        var host = text[..colon];
        // Brackets come off before the host check. A bare "::1:9000" is refused, since its port
        // can't be told from the address.
        if (host.StartsWith('[') && host.EndsWith(']') && host.Length > 2)
            host = host[1..^1];
        else if (host.Contains(':', StringComparison.Ordinal))
            return false;
        // An empty port fails to parse, and 0 and 65536 fall outside the range.
        return Uri.CheckHostName(host) != UriHostNameType.Unknown
            && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port)
            && port is >= 1 and <= 65535;
    }
}
