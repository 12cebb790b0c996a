using System.Numerics;
using Velmora.Engine;

/// <summary>
/// The window of tiles a map keeps drawn around its camera: the zoom rule that sizes it, and the walk over
/// its tiles (bottom row first, each row left to right) that a redraw makes. Both world maps share it.
/// </summary>
public abstract class MapTileWindow : Component
{
    public const int OFFSET_X = 5;
    public const int OFFSET_Y = 10;
    public const int GENERATE_MAP_WIDTH_LEFT = 3;
    public const int GENERATE_MAP_WIDTH_RIGHT = 4;
    public const int GENERATE_MAP_HEIGHT_TOP = 15;
    public const int GENERATE_MAP_HEIGHT_BOTTOM = 14;
    public const int SCALE_GENERATE_MAP_WIDTH_LEFT = 5;
    public const int SCALE_GENERATE_MAP_WIDTH_RIGHT = 5;
    public const int SCALE_GENERATE_MAP_HEIGHT_TOP = 24;
    public const int SCALE_GENERATE_MAP_HEIGHT_BOTTOM = 21;

    /// <summary>Columns are drawn up to but not including this one.</summary>
    public const int DRAW_COLUMN_END = 265;

    /// <summary>The last row drawn.</summary>
    public const int DRAW_LAST_ROW = 1043;

    /// <summary>A camera farther out than this (z below it) draws the wider window.</summary>
    public const float ZOOM_OUT_Z = -9f;

    /// <summary>The layout asset of the map, in the bundle "json".</summary>
    public const string MapLayoutName = "10002";

    public int MAP_WIDTH_LFT = 3;
    public int MAP_WIDTH_RIGHT = 4;
    public int MAP_HEIGHT_TOP = 13;
    public int MAP_HEIGHT_BOTTOM = 14;

    /// <summary>The object every sprite of the map lives under (set in the scene; the manager's own object when not).</summary>
    public Transform? terrionParent;

    public Camera? mainCamera;

    /// <summary>The camera position at the last redraw.</summary>
    public Vector3 baseCameraPos;

    /// <summary>The parent of the map's sprites.</summary>
    internal Transform SpriteParent => terrionParent is { IsDestroyed: false } parent ? parent : Transform;

    /// <summary>The camera's position, or the origin without a camera.</summary>
    internal Vector3 CameraPosition => mainCamera is { IsDestroyed: false } camera ? camera.Transform.Position : Vector3.Zero;

    /// <summary>Sizes the window by the camera's distance, then draws every tile of it.</summary>
    public void DrawMapHandler()
    {
        var camera = CameraPosition;
        if (camera.Z < ZOOM_OUT_Z)
            (MAP_WIDTH_LFT, MAP_WIDTH_RIGHT, MAP_HEIGHT_TOP, MAP_HEIGHT_BOTTOM) =
                (SCALE_GENERATE_MAP_WIDTH_LEFT, SCALE_GENERATE_MAP_WIDTH_RIGHT, SCALE_GENERATE_MAP_HEIGHT_TOP, SCALE_GENERATE_MAP_HEIGHT_BOTTOM);
        else
            (MAP_WIDTH_LFT, MAP_WIDTH_RIGHT, MAP_HEIGHT_TOP, MAP_HEIGHT_BOTTOM) =
                (GENERATE_MAP_WIDTH_LEFT, GENERATE_MAP_WIDTH_RIGHT, GENERATE_MAP_HEIGHT_TOP, GENERATE_MAP_HEIGHT_BOTTOM);
        var (cx, cy) = WorldMapPosUtil.MouseToTile(camera.X, camera.Y);
        int columnStart = Math.Max(cx - MAP_WIDTH_LFT, 0);
        int columnEnd = Math.Min(cx + MAP_WIDTH_RIGHT, DRAW_COLUMN_END);
        int rowTop = Math.Max(cy - MAP_HEIGHT_TOP, 0);
        int rowBottom = Math.Min(cy + MAP_HEIGHT_BOTTOM, DRAW_LAST_ROW);
        for (int ty = rowBottom; ty >= rowTop; ty--)
        {
            for (int tx = columnStart; tx < columnEnd; tx++)
                DrawTile(tx, ty, WorldMapPosUtil.GetTileID(tx, ty));
        }
    }

    /// <summary>Shows one tile of the window: marks its views, or makes them.</summary>
    protected abstract void DrawTile(int tx, int ty, int tileID);

    /// <summary>Puts the views a new pooled object may serve on it, switched off.</summary>
    protected abstract void Furnish(SceneObject obj);

    /// <summary>Adds a component switched off (it wakes, then rests until a view takes it up).</summary>
    protected static void AddSwitchedOff<T>(SceneObject obj) where T : Component, new() => obj.AddComponent<T>().Enabled = false;

    /// <summary>Redraws when the camera moved since the last redraw.</summary>
    protected override void Update()
    {
        var camera = CameraPosition;
        if (camera == baseCameraPos)
            return;
        baseCameraPos = camera;
        DrawMapHandler();
    }

    /// <summary>A pooled sprite object under the map's sprite parent, named for its tile or unit.</summary>
    internal SceneObject TakeSpriteObject(string name)
    {
        var parent = SpriteParent;
        var obj = GOPoolManager.GetIdleSprite(parent);
        // a new object gets every view it may serve at once: the pool hands it to tiles and units in turn
        if (obj.Components.Count == 1)
            Furnish(obj);
        // the pools are shared with the other map: an object may come from under another parent
        if (obj.Transform.Parent != parent)
            obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Name = name;
        return obj;
    }

    /// <summary>Drops pool entries whose objects went with an earlier scene, so they are not handed out or kept.</summary>
    internal static void PurgeDeadPoolEntries()
    {
        GOPoolManager.spritePool.RemoveAll(EngineObject.IsNull);
        foreach (var list in GOPoolManager.animatorPool.Values)
            list.RemoveAll(EngineObject.IsNull);
    }
}
