/// <summary>One layer of the map layout: a tile value per cell, row-major.</summary>
public sealed class LayerData
{
    public int[]? data { get; set; }

    public int height { get; set; }

    public int id { get; set; }

    public string? name { get; set; }

    public int opacity { get; set; }

    public string? type { get; set; }

    public bool visible { get; set; }

    public int width { get; set; }

    public int x { get; set; }

    public int y { get; set; }
}
