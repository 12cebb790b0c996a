/*
 * Shows the simple map by keeping one BigMapView per visible tile in buildDic, keyed by tile ID.
 * Start loads the layout and atlas and then draws; DrawTile reuses a registered view or takes a
 * pooled object and registers its view. A view that goes away calls back into RemoveBuild, so the
 * dictionary and the views have to change together.
 */
using System.Globalization;
using Velmora.Engine;

/// <summary>
/// A second, simpler map over the same layout: its window is drawn as the world map's, and every tile shows
/// the world-map atlas's sprite "ServerMap_001". Views and dictionary are its own; the pools are shared.
/// </summary>
public sealed class BigMapManager : MapTileWindow
{
    public const string TileSpriteName = "ServerMap_001";
    public const string WorldMapAtlasName = "worldmap";

    private static BigMapManager? s_instance;

    public readonly Dictionary<int, BigMapView> buildDic = [];
    public MapData? mapData;

    private MapSpriteCache? sprites;

    public static BigMapManager? GetInstance() => s_instance;

    /// <summary>The one sprite every tile shows.</summary>
    internal Sprite? TileSprite => (sprites ??= new MapSpriteCache(WorldMapAtlasName, SpriteAltasManager.GetInstance().GetWorldMapSprite)).Get(TileSpriteName);

    public void InitMap()
    {
        WorldMapPosUtil.Init();
        SpriteAltasManager.GetInstance().LoadWorldMapAltas();
        sprites?.Clear();
        mapData = JsonParser.ParseJson(MapLayoutName);
    }

    public void RemoveBuild(int tileID) => buildDic.Remove(tileID);

    /// <summary>
    /// Removes the entry only if it still belongs to this view, so a view that retires late can't
    /// unregister its successor on the same tile.
    /// </summary>
    internal void RemoveBuild(int tileID, BigMapView view)
    {
        if (buildDic.TryGetValue(tileID, out var registered) && registered == view)
            RemoveBuild(tileID);
    }

    protected override void Awake() => s_instance = this;

    protected override void Start()
    {
        PurgeDeadPoolEntries();
        // Must precede DrawMapHandler, whose tiles need the layout and the atlas.
        InitMap();
        mainCamera = Camera.Main;
        baseCameraPos = CameraPosition;
        DrawMapHandler();
    }

    protected override void OnDestroy()
    {
        // A newer instance may already have taken the field in Awake; it must stay.
        if (s_instance == this)
            s_instance = null;
    }

    protected override void Furnish(SceneObject obj)
    {
        // Both components start switched off; InitData enables the renderer when a tile uses the
        // object.
        AddSwitchedOff<SpriteRenderer>(obj);
        AddSwitchedOff<BigMapView>(obj);
    }

    protected override void DrawTile(int tx, int ty, int tileID)
    {
        if (buildDic.TryGetValue(tileID, out var view))
        {
            view.ShowHandler();
            return;
        }
        var obj = TakeSpriteObject("terrion_" + tx.ToString(CultureInfo.InvariantCulture) + ":" + ty.ToString(CultureInfo.InvariantCulture));
        view = obj.GetComponent<BigMapView>() ?? obj.AddComponent<BigMapView>();
        // ty is passed twice, first as the sorting order: tile (3, 7) is named "terrion_3:7" and
        // sorts at 7.
        view.InitData(tileID, ty, mainCamera, tx, ty);
        buildDic[tileID] = view;
    }
}
