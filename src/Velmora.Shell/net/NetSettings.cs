/// <summary>
/// Limits of the network services. The executable fills it from its settings before the start scene
/// loads; tests set their own.
/// </summary>
public sealed class NetSettings
{
    public static NetSettings Current { get; set; } = new();

    /// <summary>Seconds an HTTP request may take before it answers with a failure; 0 sets no limit.</summary>
    public int HttpTimeoutSeconds { get; init; } = 30;

    /// <summary>The most bytes a compressed server message may inflate to; a larger one is dropped.</summary>
    public int MaxInflatedMessageBytes { get; init; } = 4 * 1024 * 1024;
}
