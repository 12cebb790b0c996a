namespace Velmora.DevServer.Game;

/// <summary>What stands on a tile; "kind" of a MapUnit as the asking player sees it.</summary>
public enum MapUnitKind : byte
{
    OwnCity = 1,
    OtherCity = 2,
    Npc = 3,
    Wonder = 4,
}
