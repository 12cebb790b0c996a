/// <summary>The world map's layout (a Tiled JSON map), of which the map reads only these fields.</summary>
public sealed class MapData
{
    public int height { get; set; }

    public List<LayerData>? layers { get; set; }

    public int width { get; set; }
}
