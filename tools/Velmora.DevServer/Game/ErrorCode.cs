namespace Velmora.DevServer.Game;

/// <summary>Why the game server refused a request (the "code" of an Error message).</summary>
public enum ErrorCode
{
    /// <summary>The body does not fit the protocol table.</summary>
    Malformed = 1,

    /// <summary>The request needs a login first.</summary>
    NotLoggedIn = 2,

    /// <summary>A second login on one connection.</summary>
    AlreadyLoggedIn = 3,

    /// <summary>A login without a usable name.</summary>
    BadName = 4,

    /// <summary>No unit stands on the march's target tile.</summary>
    NoTarget = 5,

    /// <summary>The march's target is the player's own city.</summary>
    OwnCity = 6,

    /// <summary>A message the server does not take (one it sends itself, for instance).</summary>
    Unexpected = 7,
}
