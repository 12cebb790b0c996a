namespace Velmora.DevServer.Game;

/// <summary>
/// Tile positions as the scripts exchange them: tx + ty × 256. The map itself is 266 columns wide and 1044
/// rows high; units stand in its first 256 columns (the rest is sea), where every tile has one such id.
/// </summary>
public static class TileId
{
    public const int Columns = 256;
    public const int Rows = 1044;

    public static int Of(int tx, int ty) => tx + ty * Columns;

    public static (int X, int Y) Position(int tileId) => (tileId % Columns, tileId / Columns);
}
