using System.Numerics;

/// <summary>A unit description declared for the scripts; the map does not use it.</summary>
public sealed class UnitData
{
    public int tileID;
    public Vector3 pos;
    public string imagePath = string.Empty;
    public int npcID;
    public int unitType;
}
