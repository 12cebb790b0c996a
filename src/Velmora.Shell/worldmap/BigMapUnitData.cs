/// <summary>A unit standing on a tile of the world map, filled by the scripts.</summary>
public sealed class BigMapUnitData
{
    /// <summary>2 an NPC; 1 player city, 3 resource site, 5 wonder, 6 and others drawn as the sprite imgString; 4 has no overlay.</summary>
    public int unitType;
    public int tileID;
    public int level;
    public string name = string.Empty;
    public string tribe_id = string.Empty;
    public string tribeName = string.Empty;
    public string tribe_badge = string.Empty;
    public string tribe_code = string.Empty;
    public float hp_ratio;
    public int outOfDate;
    public string imgString = string.Empty;
    public int animationID;
    public int tx;
    public int ty;
    public int isSheld;
    public int sheldID;
    public int offPos;
}
