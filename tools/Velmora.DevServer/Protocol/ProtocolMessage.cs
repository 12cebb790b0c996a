namespace Velmora.DevServer.Protocol;

/// <summary>A decoded message: its row of the table and its field values.</summary>
public sealed record ProtocolMessage(ProtocolLayout Layout, ProtocolValues Values)
{
    public string Name => Layout.Name;
}
