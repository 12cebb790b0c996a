using System.Text.Json.Serialization;

/// <summary>JSON form of the map layout, generated at build time; members are matched by their exact names.</summary>
[JsonSerializable(typeof(MapData))]
[JsonSerializable(typeof(TileSetData))]
internal sealed partial class MapJsonContext : JsonSerializerContext;
