using System.Text.Json.Serialization;

/// <summary>JSON forms of the SDK bridge, generated at build time; the host side reads and writes the envelope too.</summary>
[JsonSerializable(typeof(DwGameMessage))]
[JsonSerializable(typeof(string[]))]
public sealed partial class SDKJsonContext : JsonSerializerContext;
