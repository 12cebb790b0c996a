/// <summary>
/// Where the shell's outside services live. The executable fills it from its settings before the
/// start scene loads; every address is a base URL (scheme, host, port) or a host:port.
/// </summary>
public sealed record DeploymentSettings
{
    public static DeploymentSettings Current { get; set; } = new();

    /// <summary>Base URL of the crash-report service.</summary>
    public string CrashReportEndpoint { get; init; } = "http://127.0.0.1:8090";

    /// <summary>Base URL of the update host, which the update-address query is sent to.</summary>
    public string UpdateHost { get; init; } = "http://127.0.0.1:8080/";

    /// <summary>Base URL of the content server, without the platform folder.</summary>
    public string ContentServer { get; init; } = "http://127.0.0.1:8080/";

    /// <summary>Content server base URL with the platform folder and a trailing "/"; the update flow rewrites it from the update host's answer.</summary>
    public string WebUrl => ContentServer.TrimEnd('/') + "/Android/";

    /// <summary>Scheme and host of the update host.</summary>
    public string ServerAddress { get; init; } = "http://127.0.0.1:8080";

    /// <summary>The main game server as "host:port" (an IPv6 host in brackets); the demo scripts connect to it.</summary>
    public string GameServer { get; init; } = "127.0.0.1:9000";

    /// <summary>The web page where a new app package is downloaded.</summary>
    public string AppDownloadURL { get; init; } = "http://127.0.0.1:8080/download/";

    /// <summary>A web server base address the scripts read.</summary>
    public string QZ_ServerAddress { get; init; } = "http://127.0.0.1:8082";
}
