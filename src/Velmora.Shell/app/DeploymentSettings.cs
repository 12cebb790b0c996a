/// <summary>
/// Where the shell's outside services live. The executable fills it from its settings before the
/// start scene loads; every address is a base URL (scheme, host, port) or a host:port.
/// </summary>
public sealed class DeploymentSettings
{
    public static DeploymentSettings Current { get; set; } = new();

    /// <summary>Base URL of the crash-report service.</summary>
    public string CrashReportEndpoint { get; init; } = "http://127.0.0.1:8090";

    /// <summary>Content server base URL with the platform folder and a trailing "/"; the update flow rewrites it from the update host's answer.</summary>
    public string WebUrl { get; init; } = "http://127.0.0.1:8080/Android/";

    /// <summary>Scheme and host of the update host.</summary>
    public string ServerAddress { get; init; } = "http://127.0.0.1:8080";

    /// <summary>The web page where a new app package is downloaded.</summary>
    public string AppDownloadURL { get; init; } = "http://127.0.0.1:8080/download/";

    /// <summary>A web server base address the scripts read.</summary>
    public string QZ_ServerAddress { get; init; } = "http://127.0.0.1:8082";
}
