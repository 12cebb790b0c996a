namespace Velmora.DevServer.Game;

/// <summary>What the game server does to a logged-in client when its fault switch is on.</summary>
public enum GameFaultKind
{
    /// <summary>Plays fair.</summary>
    None,

    /// <summary>Valid messages (world news), as fast as the client reads them.</summary>
    Flood,

    /// <summary>Gzip bombs, as fast as the client reads them: frames of about 30 KB that inflate to 30 MiB of zeros each.</summary>
    GzipBombs,
}
