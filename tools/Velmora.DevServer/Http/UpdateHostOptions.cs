namespace Velmora.DevServer.Http;

/// <summary>What the update host answers besides the version and the content server's address.</summary>
public sealed record UpdateHostOptions
{
    /// <summary>The app download page ("AppUrl"); null answers null, which keeps the client's own.</summary>
    public string? AppUrl { get; init; }

    public string NoticeName { get; init; } = "Velmora";

    public string NoticeContent { get; init; } = "A new season has begun: the Iron Crown waits at the heart of the realm.";

    /// <summary>The content server's base URL for "Url" when it runs elsewhere; otherwise the server's own.</summary>
    public string? ContentServerUrl { get; init; }
}
