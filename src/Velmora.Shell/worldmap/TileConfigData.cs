using Velmora.Engine;

/// <summary>One row of "BigMapTileConfig1.csv": how a tile value of the layout is drawn.</summary>
public sealed class TileConfigData
{
    public int id;
    public int tileType;
    public string tileImg = string.Empty;
    public float hOffset;
    public int replaceType;
    public int width = 200;
    public int zOrder;
    public int height;

    // the sprite of tileImg once looked up, so a tile view costs no atlas copy
    internal Sprite? sprite;
    internal bool spriteLookedUp;
}
