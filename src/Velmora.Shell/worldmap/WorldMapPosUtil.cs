using System.Globalization;
using System.Numerics;
using Velmora.Engine;

/// <summary>
/// Conversions between tile coordinates, tile ids and positions on the map plane (x right, y up, the map
/// at y ≤ 0 with row 0 on top), the tile under a point, rays from the screen into the scene, and the
/// overlay's countdown text. Tiles are diamonds 2 wide and 1 tall in staggered rows: row ty lies 0.5 below
/// row ty − 1, odd rows shifted 1 to the right.
/// </summary>
public static class WorldMapPosUtil
{
    public const float TILE_WIDTH_HALF = 1f;
    public const float TILE_HEIGHT_HALF = 0.5f;

    /// <summary>Columns of the map's grid, and of its own tile ids.</summary>
    public const int MAP_COLUMNS = 266;

    /// <summary>Columns of the ids the scripts and the game server exchange.</summary>
    public const int LUA_COLUMNS = 256;

    /// <summary>The layer of user-interface objects (the layer named "UI").</summary>
    public const int UI_LAYER = 5;

    // the parts of a 2 × 1 cell outside its diamond, each belonging to a neighbour of the next or previous row
    public static Vector2[] trig1 = [];
    public static Vector2[] trig2 = [];
    public static Vector2[] trig3 = [];
    public static Vector2[] trig4 = [];

    public static void Init()
    {
        trig1 = [new(0, 0), new(1, 0), new(0, -0.5f)];
        trig2 = [new(1, 0), new(2, 0), new(2, -0.5f)];
        trig3 = [new(0, -0.5f), new(0, -1), new(1, -1)];
        trig4 = [new(1, -1), new(2, -0.5f), new(2, -1)];
    }

    /// <summary>
    /// The tile under a point of the map plane (x ≥ 0, y ≤ 0). Inside a diamond it is that diamond's tile;
    /// on cell borders the quadrant rules decide as written (the centre of an odd-row tile, on a border,
    /// picks a neighbour).
    /// </summary>
    public static (int tx, int ty) MouseToTile(float mouseX, float mouseY)
    {
        float u = mouseX % 2f;
        float v = mouseY % 1f;
        int tx = (int)(mouseX / 2f);
        int h = (int)(mouseY / 0.5f);
        int x, y;
        if (u <= 1f && v <= -0.5f)
        {
            int a = InTrig(u, v, trig3) ? 1 : 0;
            (x, y) = (tx - a, h + 1 - a);
        }
        else if (u <= 1f)
        {
            int a = InTrig(u, v, trig1) ? 1 : 0;
            (x, y) = (tx - a, h + a);
        }
        else if (v > -0.5f)
        {
            int a = InTrig(u, v, trig2) ? 1 : 0;
            (x, y) = (tx, h + a);
        }
        else if (v < -0.5f)
        {
            int a = InTrig(u, v, trig4) ? 1 : 0;
            (x, y) = (tx, h + 1 - a);
        }
        else
        {
            (x, y) = (tx, h);
        }
        return (x, -y);
    }

    /// <summary>The centre of the tile's diamond.</summary>
    public static Vector3 ConvertTilePosToClientMapPos(int tx, int ty) => new(2 * tx + RowShift(ty) + 1, -0.5f * ty - 0.5f, 0);

    /// <summary>The top-left corner of the tile's cell.</summary>
    public static Vector3 ConvertTilePosToClientMapPosByGenerate(int tx, int ty) => new(2 * tx + RowShift(ty), -0.5f * ty, 0);

    /// <summary>The tile of a cell's top-left corner.</summary>
    public static Vector3 ConvertClientMapPosToTilePos(int cx, float cy) => new((cx & 1) == 1 ? (cx - 1) / 2 : cx / 2, -2 * cy, 0);

    /// <summary>The map's own id of a tile: tx + ty × 266.</summary>
    public static int GetTileID(int tx, int ty) => tx + ty * MAP_COLUMNS;

    public static (int tx, int ty) GetTilePosWithTileID(int tileID) => (tileID % MAP_COLUMNS, tileID / MAP_COLUMNS);

    /// <summary>
    /// The id the scripts and the game server exchange: tx + ty × 256. A column past 255 has no id of that
    /// form (it would be another tile's id, of the next row), so it gives −1 after an error line.
    /// </summary>
    public static int GetTileIDByLua(int tx, int ty)
    {
        if ((uint)tx >= LUA_COLUMNS)
        {
            Log.Error("WorldMapPosUtil.GetTileIDByLua: column {0} (row {1}) has no id of {2} columns", tx, ty, LUA_COLUMNS);
            return -1;
        }
        return tx + ty * LUA_COLUMNS;
    }

    public static (int tx, int ty) GetTilsPosWithTileIDByLua(int tileID) => (tileID % LUA_COLUMNS, tileID / LUA_COLUMNS);

    /// <summary>The world point under the pointer, in the space of the hit object's parent; zero without a hit.</summary>
    public static Vector3 ConvertMousePosToWorldPos() => ConvertScreenPosToWorldPos(Input.MousePosition.X, Input.MousePosition.Y);

    /// <summary>The world point under a screen pixel, in the space of the hit object's parent; zero without a hit.</summary>
    public static Vector3 ConvertScreenPosToWorldPos(float x, float y)
    {
        var camera = Camera.Main;
        if (camera is null || !Physics.Raycast(camera.ScreenPointToRay(new Vector2(x, y)), out var hit))
            return Vector3.Zero;
        var hitTransform = hit.Transform;
        float depth = camera.WorldToScreenPoint(hitTransform.Position).Z;
        var world = camera.ScreenToWorldPoint(new Vector3(x, y, depth));
        return (hitTransform.Parent ?? hitTransform).InverseTransformPoint(world);
    }

    /// <summary>True when the ray under the pointer hits an object of the user-interface layer.</summary>
    public static bool IsTouchUI() => MouseHit() is { } hit && hit.SceneObject.Layer == UI_LAYER;

    /// <summary>The object the ray under the pointer hits, or none.</summary>
    public static SceneObject? GetMouseClickObject() => MouseHit()?.SceneObject;

    /// <summary>"hh:mm:ss" of a countdown, whole days dropped; "00:00:00" when it is over.</summary>
    public static string StringFormatLeftTime2(float seconds)
    {
        if (seconds <= 0)
            return "00:00:00";
        double rest = seconds % 86400.0;
        int hours = (int)Math.Floor(rest / 3600.0);
        rest -= hours * 3600.0;
        int minutes = (int)Math.Floor(rest / 60.0);
        int secs = (int)(rest - minutes * 60.0);
        return Part(hours) + ":" + Part(minutes) + ":" + Part(secs);
    }

    /// <summary><paramref name="nNum"/> cut down to <paramref name="n"/> decimals.</summary>
    public static float GetPreciseDecimal(float nNum, int n)
    {
        double k = Math.Pow(10, n);
        return (float)(Math.Floor(k * nNum) / k);
    }

    private static string Part(int value) => value == 0 ? "00" : value > 9 ? value.ToString(CultureInfo.InvariantCulture) : "0" + value.ToString(CultureInfo.InvariantCulture);

    private static int RowShift(int ty) => (ty & 1) == 1 ? 1 : 0;

    private static Component? MouseHit()
    {
        var camera = Camera.Main;
        return camera is not null && Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition), out var hit) ? hit.Collider : null;
    }

    /// <summary>Strictly inside the triangle; points on an edge are outside.</summary>
    private static bool InTrig(float x, float y, Vector2[] triangle)
    {
        if (triangle.Length < 3)
            return false;
        var a = triangle[0];
        var b = triangle[1];
        var c = triangle[2];
        var p = new Vector2(x, y);
        float s = Cross(b - a, c - a);
        return s * Cross(a - c, p - c) > 0 && s * Cross(b - a, p - a) > 0 && s * Cross(c - b, p - c) > 0;
    }

    private static float Cross(Vector2 p, Vector2 q) => p.X * q.Y - p.Y * q.X;
}
