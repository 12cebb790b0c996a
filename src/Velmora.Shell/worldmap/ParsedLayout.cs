/// <summary>A map layout parsed off the main thread: the map, or what was wrong with the document.</summary>
internal readonly record struct ParsedLayout(MapData? Map, string? Fault);
