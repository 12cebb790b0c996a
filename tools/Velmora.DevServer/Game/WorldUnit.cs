namespace Velmora.DevServer.Game;

/// <summary>
/// One unit on the map. Cities are kept as <see cref="MapUnitKind.OtherCity"/>; the one a player owns is
/// that player's <see cref="MapUnitKind.OwnCity"/> when listed for them.
/// </summary>
internal sealed record WorldUnit(int UnitId, MapUnitKind Kind, int Tile, short Level, string Name, int OwnerId, long ExpireTime)
{
    public MapUnitKind KindSeenBy(int playerId) =>
        Kind == MapUnitKind.OtherCity && OwnerId == playerId ? MapUnitKind.OwnCity : Kind;
}
