namespace Velmora.DevServer.Protocol;

/// <summary>What a row of the protocol table describes: a message to the server, a message to the client, or a record layout used inside messages.</summary>
public enum ProtocolDirection
{
    /// <summary>"up": client to server.</summary>
    Up,

    /// <summary>"down": server to client.</summary>
    Down,

    /// <summary>"struct": a layout that messages nest; never sent on its own.</summary>
    Struct,
}
