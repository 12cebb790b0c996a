namespace Velmora.DevServer.Protocol;

/// <summary>One field of a layout: its name and type ("cityTile:int").</summary>
public sealed record ProtocolField(string Name, ProtocolFieldType Type);
