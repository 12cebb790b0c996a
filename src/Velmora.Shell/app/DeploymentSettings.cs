/// <summary>
/// Where the shell's outside services live. The executable fills it from its settings before the
/// start scene loads; every address is a base URL (scheme, host, port) or a host:port.
/// </summary>
public sealed class DeploymentSettings
{
    public static DeploymentSettings Current { get; set; } = new();

    /// <summary>Base URL of the crash-report service.</summary>
    public string CrashReportEndpoint { get; init; } = "http://127.0.0.1:8090";
}
