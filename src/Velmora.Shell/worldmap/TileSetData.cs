/// <summary>A tile set entry of the map layout; declared for the scripts, not read by the map.</summary>
public sealed class TileSetData
{
    public int firstgid { get; set; }

    public string? source { get; set; }

    public string? image { get; set; }

    public int imageheight { get; set; }

    public int imagewidth { get; set; }

    public int margin { get; set; }

    public string? name { get; set; }

    public Dictionary<string, string>? properties { get; set; }

    public int spacing { get; set; }

    public int tileheight { get; set; }

    public int tilewidth { get; set; }
}
