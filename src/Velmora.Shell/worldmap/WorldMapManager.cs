using System.Collections;
using System.Globalization;
using Velmora.Engine;

/// <summary>
/// The world map: a staggered isometric tile map "10002" with cities, NPCs and other units on it. Keeps a
/// window of tile and unit views around the camera, redrawn whenever the camera moves; creates unit views
/// as the scripts report units and tells the overlay of names and bars about them. Driven by the scripts;
/// it never calls them.
/// </summary>
public sealed partial class WorldMapManager : MapTileWindow
{
    public const string TileConfigFile = "BigMapTileConfig1.csv";
    public const string AnimationConfigFile = "FrameAnimationConfig.csv";
    public const string OverlayBundle = "uibigmap";
    public const string OverlayTemplate = "ResUnitUI";
    public const string MapAtlasName = "MapAltas";

    /// <summary>Cells the map's grid has: 266 columns by the 1044 rows it draws.</summary>
    public const int MAP_CELLS = WorldMapPosUtil.MAP_COLUMNS * (DRAW_LAST_ROW + 1);

    private static WorldMapManager? s_instance;

    public readonly Dictionary<int, BuildView> buildDic = [];
    public readonly Dictionary<int, UnitView> unitDic = [];
    public readonly Dictionary<int, BigMapUnitData> unitDataDic = [];
    public readonly Dictionary<int, TileConfigData> tileConfigDic = [];
    public readonly Dictionary<int, AnimationData> animationConfigDic = [];

    public UnitUIView? uiView;
    public int myTileID;
    public string myTribeID = string.Empty;

    /// <summary>Set and cleared by the scripts' move calls; read by the scripts.</summary>
    public bool bMove;

    // the layout's first layer, one tile value per cell; empty when the layout could not be read
    private int[] cells = [];
    // tileConfigDic by tile value for the small values a layout uses, so a redraw looks no value up by hash
    private TileConfigData?[] configByValue = [];
    // "terrion_tx:ty" of every tile drawn so far, so a tile drawn again names its object without a new text
    private string?[] tileNames = [];
    private readonly HashSet<int> reportedAnimations = [];
    private MapSpriteCache? mapSprites;
    private IDisposable? loading;

    public static WorldMapManager? GetInstance() => s_instance;

    /// <summary>Raised when a map has started: its first window is drawn and shows from this frame on.</summary>
    public static event Action<WorldMapManager>? Started;

    /// <summary>The map atlas's sprite of that name, or none.</summary>
    internal static Sprite? GetMapSprite(string name) => s_instance?.MapSprites.Get(name);

    /// <summary>The sprite of a tile configuration, looked up once per configuration.</summary>
    internal static Sprite? GetTileSprite(TileConfigData config)
    {
        if (!config.spriteLookedUp)
        {
            config.sprite = GetMapSprite(config.tileImg);
            config.spriteLookedUp = s_instance is not null;
        }
        return config.sprite;
    }

    private MapSpriteCache MapSprites => mapSprites ??= new MapSpriteCache(MapAtlasName, SpriteAltasManager.GetInstance().GetMapSprite);

    /// <summary>Loads the map atlas, the layout and both tables.</summary>
    public void InitMap() => InitMap(JsonParser.ParseJson(MapLayoutName));

    private void InitMap(MapData? layout)
    {
        WorldMapPosUtil.Init();
        SpriteAltasManager.GetInstance().LoadAltas();
        mapSprites?.Clear();
        LoadTileConfig();
        LoadAnimationConfig();
        LoadLayout(layout);
        tileNames = new string?[MAP_CELLS];
    }

    public void InitMyCityInfo(int myID, string tribeID)
    {
        myTileID = myID;
        myTribeID = tribeID ?? string.Empty;
    }

    public void UpdatePos() => bMove = true;

    public void SartMove()
    {
        bMove = true;
        DrawMapHandler();
    }

    public void EndMove() => bMove = false;

    /// <summary>Shows the cover of a unit on the drawn tile.</summary>
    public void ReplaceTileHandler(int replaceType, int tileID)
    {
        if (buildDic.TryGetValue(tileID, out var build))
            build.ReplaceTileHandler(replaceType);
    }

    /// <summary>The configuration of the tile's value, or none.</summary>
    public TileConfigData? GetTileReplaceType(int tileID) => (uint)tileID < (uint)cells.Length ? ConfigOfValue(cells[tileID]) : null;

    /// <summary>The animation configuration of that id; none (reported once per id) when the table has no row for it.</summary>
    public AnimationData? GetAnimationConfigData(int animID)
    {
        if (animationConfigDic.TryGetValue(animID, out var config))
            return config;
        if (reportedAnimations.Add(animID))
            Log.Warning("WorldMapManager: {0} has no animation {1}; what plays it shows nothing", AnimationConfigFile, animID);
        return null;
    }

    /// <summary>Drops the tile view of that tile.</summary>
    public void RemoveBuild(int tileID) => buildDic.Remove(tileID);

    /// <summary>Drops the unit view of that tile and its overlay item.</summary>
    public void RemoveUnit(int tileID)
    {
        unitDic.Remove(tileID);
        uiView?.RemoveUIItem(tileID);
    }

    /// <summary>A view unregisters itself; a view that is not the tile's registered one (any more) leaves the entry alone.</summary>
    internal void RemoveBuild(int tileID, BuildView view)
    {
        if (buildDic.TryGetValue(tileID, out var registered) && registered == view)
            RemoveBuild(tileID);
    }

    internal void RemoveUnit(int tileID, UnitView view)
    {
        if (unitDic.TryGetValue(tileID, out var registered) && registered == view)
            RemoveUnit(tileID);
    }

    protected override void Awake() => s_instance = this;

    protected override void Start() => StartRoutine(Open());

    /// <summary>The map has read its layout and tables and drawn its first window; until then it draws nothing.</summary>
    public bool IsLoaded { get; private set; }

    protected override void Update()
    {
        if (IsLoaded)
            base.Update();
    }

    /// <summary>
    /// Opens the map over a few frames, so no frame holds all of it: the atlas and the layout decode off the
    /// main thread while the screen shows what it has, then the tables, the overlay and the first window
    /// come a frame apart.
    /// </summary>
    private IEnumerator Open()
    {
        // frames run back to back until the map shows; a map destroyed meanwhile ends this in OnDestroy
        loading = Player.Require().BeginLoading();
        PurgeDeadPoolEntries();
        var atlas = ResourceManager.Instance?.LoadAssetBundle(SpriteAltasManager.MapAtlasBundle)?.LoadAssetAsync<SpriteAtlas>(MapAtlasName);
        var layout = JsonParser.ParseInBackground(MapLayoutName);
        if (atlas is not null)
            yield return atlas;
        yield return new WaitUntil(() => layout.IsCompleted);
        // finished by now: reading the result does not block
        InitMap(JsonParser.Keep(MapLayoutName, layout.GetAwaiter().GetResult()));
        yield return null;
        mainCamera = Camera.Main;
        CreateOverlay();
        yield return null;
        baseCameraPos = CameraPosition;
        DrawMapHandler();
        IsLoaded = true;
        EndLoading();
        Started?.Invoke(this);
    }

    private void EndLoading()
    {
        loading?.Dispose();
        loading = null;
    }

    protected override void OnDestroy()
    {
        EndLoading();
        if (s_instance == this)
            s_instance = null;
    }

    protected override void DrawTile(int tx, int ty, int tileID)
    {
        if ((uint)tileID < (uint)cells.Length && ConfigOfValue(cells[tileID]) is { } config)
            AddBuild(tx, ty, config, ty, tileID);
    }

    /// <summary>Shows the tile and the unit on it: marks their views, or makes them.</summary>
    public void AddBuild(int tx, int ty, TileConfigData config, int zOrder, int tileID)
    {
        // a unit view stands only where unit data is kept, so most tiles need one look only
        if (unitDataDic.TryGetValue(tileID, out var data))
        {
            if (unitDic.TryGetValue(tileID, out var shown))
                shown.ShowHandler();
            else
                AddUnitHandler(data);
        }
        if (buildDic.TryGetValue(tileID, out var build))
        {
            build.ShowHandler();
            return;
        }
        var obj = TakeSpriteObject(TileName(tx, ty, tileID));
        var view = obj.GetComponent<BuildView>() ?? obj.AddComponent<BuildView>();
        view.InitData(config, tileID, zOrder, mainCamera, tx, ty);
        buildDic[tileID] = view;
        // a unit made just before its tile could not cover the tile yet
        if (data is not null && unitDic.TryGetValue(tileID, out var unit))
            unit.ShowHandler();
    }

    private TileConfigData? ConfigOfValue(int value) =>
        (uint)value < (uint)configByValue.Length ? configByValue[value] : tileConfigDic.GetValueOrDefault(value);

    protected override void Furnish(SceneObject obj)
    {
        AddSwitchedOff<SpriteRenderer>(obj);
        AddSwitchedOff<BuildView>(obj);
        AddSwitchedOff<UnitView>(obj);
        // an object's list of children is made with its first child: make it now, so the figure or shield
        // of a unit shown on it later costs nothing
        var first = new SceneObject("child");
        first.Transform.SetParent(obj.Transform, worldPositionStays: false);
        EngineObject.DestroyImmediate(first);
    }

    private string TileName(int tx, int ty, int tileID)
    {
        if ((uint)tileID >= (uint)tileNames.Length)
            return "terrion_" + tx.ToString(CultureInfo.InvariantCulture) + ":" + ty.ToString(CultureInfo.InvariantCulture);
        return tileNames[tileID] ??= "terrion_" + tx.ToString(CultureInfo.InvariantCulture) + ":" + ty.ToString(CultureInfo.InvariantCulture);
    }

    private void CreateOverlay()
    {
        var overlay = ResourceManager.Instance?.LoadTemplateAutoInstantiate(OverlayBundle, OverlayTemplate);
        if (overlay is null)
        {
            Log.Warning("WorldMapManager: no template {0} in bundle {1}; the map shows no names or bars", OverlayTemplate, OverlayBundle);
            return;
        }
        overlay.Transform.SetParent(SpriteParent, worldPositionStays: false);
        if (overlay.GetComponent<Canvas>() is { } canvas)
            canvas.WorldCamera = mainCamera;
        uiView = overlay.AddComponent<UnitUIView>();
    }
}
