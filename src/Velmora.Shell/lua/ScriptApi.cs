using System.Collections.Frozen;
using System.Numerics;
using System.Reflection;
using Res;
using Velmora.Engine;

/// <summary>
/// The script-visible API, in one place: the types scripts may import and hold, and the members of
/// theirs that stay hidden or take a file path. A member of a listed type is visible when it is public,
/// declared by that type, not generic, and every type in its signature can cross the boundary (see
/// <see cref="ScriptSignature"/>). Everything else of the runtime is out of the scripts' reach. The
/// whole table, as text, is checked in as docs/script-api.txt; a change to it fails a test until that
/// file is brought up to date, so nothing becomes visible by accident.
/// </summary>
public static class ScriptApi
{
    /// <summary>The listed types (open generic definitions for generic ones).</summary>
    public static readonly IReadOnlyList<Type> Types =
    [
        // the engine objects the scripts build screens with
        typeof(EngineObject), typeof(SceneObject), typeof(Component), typeof(Transform), typeof(RectTransform),
        typeof(Rect), typeof(RectInt), typeof(Color), typeof(Color32),
        typeof(Canvas), typeof(Graphic), typeof(Image), typeof(ImageType), typeof(FillMethod), typeof(Text), typeof(TextAnchor),
        typeof(HorizontalWrapMode), typeof(VerticalWrapMode), typeof(FontStyle), typeof(Font),
        typeof(Button), typeof(ColorBlock), typeof(Mask), typeof(UIEvent), typeof(UIEvent<>),
        typeof(LayoutGroup), typeof(HorizontalOrVerticalLayoutGroup), typeof(HorizontalLayoutGroup), typeof(VerticalLayoutGroup),
        typeof(GridLayoutGroup), typeof(GridConstraint), typeof(RectOffset), typeof(RenderMode),
        typeof(EventSystem), typeof(PointerEventData), typeof(PointerButton), typeof(RectTransformUtility),
        typeof(Camera), typeof(CameraClearFlags), typeof(Sprite), typeof(SpriteRenderer), typeof(Renderer), typeof(Texture2D),
        typeof(SpriteAtlas), typeof(TextAsset), typeof(AssetBundle), typeof(AsyncOperation), typeof(AssetBundleRequest), typeof(AssetBundleCreateRequest), typeof(AudioClip), typeof(AudioPlayer), typeof(ParticleSystem),
        typeof(AnimationCurve), typeof(Keyframe), typeof(Bounds), typeof(BoxCollider), typeof(Ray), typeof(RaycastHit),
        typeof(Velmora.Engine.Time), typeof(Input), typeof(KeyCode), typeof(Screen), typeof(Application), typeof(DeviceInfo),
        typeof(DeviceType), typeof(NetworkReachability), typeof(SystemLanguage),
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Matrix4x4),

        // app
        typeof(GameStart), typeof(StartScene), typeof(StartSplash), typeof(ClearScene), typeof(DeploymentSettings), typeof(TourSettings),
        typeof(Screenshots), typeof(Log), typeof(eLogLevel), typeof(eLogType), typeof(MyTimer), typeof(EventDispatcher),
        typeof(CEvent), typeof(BaseEvent), typeof(GlobalMessager), typeof(SceneSingleton<>), typeof(EventDispatcherBase), typeof(EventNameHash),
        typeof(CrashData), typeof(LogData), typeof(StatsOverlayToggle),
        typeof(AppStateMachine.AppMain), typeof(AppStateMachine.AppStateName), typeof(AppStateMachine.AppStateStartup),
        typeof(AppStateMachine.AppStateResCheckAndUpdate), typeof(AppStateMachine.AppStateLoading), typeof(AppStateMachine.AppStateLogin),
        typeof(AppStateMachine.AppStateGaming), typeof(FSM.StateMachine<>), typeof(FSM.State<>),
        // assets
        typeof(AssetBundleManager), typeof(AssetBundleInfo), typeof(ResourceManager), typeof(GOPoolManager), typeof(ObjectPool<>),
        typeof(PoolInfo), typeof(SceneObjectPool), typeof(ParticleManager), typeof(ParticleNode), typeof(SceneChangeManager),
        typeof(SpriteAltasManager), typeof(LoadAssetRequest),
        // battle
        typeof(Battle), typeof(BattleGroup), typeof(BattleGroupState), typeof(BattleResult), typeof(BattleTroop), typeof(BattleUnit),
        typeof(HeroUnit), typeof(SoldierUnit), typeof(TrapUnit), typeof(HeroRecorde), typeof(SoldierRecode), typeof(TroopRecode),
        typeof(BVector), typeof(AllEffect), typeof(BattleSimulation), typeof(CountedUnit), typeof(BattleGroupAI), typeof(BattleAI_Group0), typeof(BattleAI_Group1),
        typeof(BattleAI_Group2), typeof(BattleAI_Group3), typeof(BattleAI_Group4), typeof(BattleAI_Group5), typeof(BattleAI_Group6),
        typeof(BattleAI_Group7),
        // data
        typeof(BattleConst), typeof(CsvTable), typeof(CsvRow), typeof(LocalizationMgr), typeof(IndexTable), typeof(SQLiteManager),
        typeof(SLGEmailData), typeof(SLGTypeData), typeof(SLGSQLiteData), typeof(IndexTable.Injection), typeof(MultiKeyDictionary<,,>),
        // lua
        typeof(LuaBehaviour), typeof(LuaDoString), typeof(UIExtendManager), typeof(ClearScriptHandlers), typeof(Injection), typeof(InjectionStr),
        // net
        typeof(ByteBuffer), typeof(HttpManager), typeof(SDKManager), typeof(TcpManager), typeof(TcpManager_Other), typeof(TcpManagerPackage),
        typeof(ServerConnectionManager<,>), typeof(DwGameMessage),
        // ui
        typeof(BasedAnimation), typeof(BasedAnimation.ColorData), typeof(BasedAnimation.PositionData), typeof(BasedAnimation.RotationData),
        typeof(BasedAnimation.ScaleData), typeof(BasedAnimation.Style), typeof(BasedAnimation.Timing), typeof(BasedAnimation.Track),
        typeof(BasedAnimation.TransformTrack),
        typeof(ButtonEffect), typeof(EffectAlpha), typeof(EffectAudio), typeof(EffectColor), typeof(EffectParticle), typeof(EffectScale),
        typeof(EffectSprite), typeof(TimedEffect<>), typeof(MeshImage), typeof(MeshImage.Scheme), typeof(SceneExtend), typeof(StatsOverlay),
        typeof(StringHelper), typeof(UIBindColor), typeof(UIBindDepth), typeof(UIDrag), typeof(UILongPress), typeof(UISprite), typeof(UIText),
        typeof(WriterEffectText),
        // update
        typeof(UpdateManager), typeof(UpdateStateEnum), typeof(UpdateProgress), typeof(UpdateTips), typeof(ResDefine), typeof(ResUpdateState),
        typeof(AppVersion), typeof(AtomicFile), typeof(LoadManager), typeof(LEBianUpdateManager), typeof(MD5Helper), typeof(AssetLoad),
        typeof(CGZipUtil), typeof(Download), typeof(DownloadManager), typeof(DownloadRequest), typeof(HostServerData), typeof(PathConfig),
        typeof(ResourcePathConfig), typeof(ResPathInfo), typeof(ResNameGuard), typeof(UpdateContentInfo), typeof(UpdateHostAnswer),
        typeof(UpdateSettings), typeof(Util), typeof(ErrorBundleInfo), typeof(FilesData), typeof(ResBundleErrorInfo), typeof(ResData),
        // world map
        typeof(WorldMapManager), typeof(WorldMapPosUtil), typeof(BigMapManager), typeof(BigMapUnitData), typeof(UnitData), typeof(MapData),
        typeof(SpriteFrameAnimation), typeof(ActionState), typeof(AnimationData), typeof(BigMapView), typeof(BigQuadTreeData), typeof(BoundExpand),
        typeof(BuildView), typeof(ClipInfo), typeof(DrawTreeManager), typeof(ItemData), typeof(JsonParser), typeof(LayerData), typeof(MapCroll),
        typeof(MapTileWindow), typeof(MapView), typeof(NPCUIData), typeof(QuadGenerateNode), typeof(QuadGenerateTree),
        typeof(QuadGenerateTreeManager), typeof(QuadGOVisibleManager), typeof(QuadTreddData), typeof(QuadTree), typeof(QuadTreeManager),
        typeof(QuadTreeNode), typeof(SceneObjStatus), typeof(TerrionState), typeof(TileConfigData), typeof(TileSetData), typeof(UnitUIView),
        typeof(UnitView),
    ];

    /// <summary>Members of listed types kept from scripts: "Type.Member", or "Type.Member.set" for a setter alone.</summary>
    public static readonly FrozenSet<string> Hidden = new[]
    {
        // the engine's folders and hooks are the shell's to set
        "Velmora.Engine.Application.PersistentDataPath.set",
        "Velmora.Engine.Application.DataPath.set",
        "Velmora.Engine.Application.SystemLanguage.set",
        "Velmora.Engine.Application.UrlOpener",
        "Velmora.Engine.Application.DefaultPersistentDataPath",
        "Velmora.Engine.Application.TemporaryCachePath",
        "Velmora.Engine.Application.ProductName.set",
        "Velmora.Engine.Application.PlatformName.set",
        "Velmora.Engine.Application.Version.set",
        "Velmora.Engine.DeviceInfo.Model.set",
        "Velmora.Engine.DeviceInfo.Name.set",
        "Velmora.Engine.DeviceInfo.Reachability.set",
        "Velmora.Engine.DeviceInfo.SystemMemoryMB.set",
        "Velmora.Engine.DeviceInfo.GraphicsMemoryMB.set",
        "Velmora.Engine.DeviceInfo.Type.set",
        // the deployment, its folders and file names are the executable's settings
        "DeploymentSettings.Current.set",
        "TourSettings.Current.set",
        "UpdateSettings.Current.set",
        "Res.ResDefine.cacheDirPath.set",
        "Res.ResDefine.FilesDataDic.set",
        "Res.ResDefine.AppDownloadURL.set",
        "LoadManager.INDEX_FILE.set",
        "LoadManager.rootUrl.set",
        "AssetLoad.appDownloadUrl.set",
        "AssetLoad.hostServer.set",
        "AssetLoad.hostIPv6Server.set",
        "AssetLoad.hostServerList.set",
        "CsvTable.TableSource",
        "GameStart.EmptySceneAssetBundle.set",
        "ResourceManager.AbManifest.set",
        "ResourceManager.AbMrg.set",
        // the screenshot folder is the engine's to choose
        "Screenshots.Folder",
        // bundles open through the bundle cache, which keeps to its folders
        "Velmora.Engine.AssetBundle.LoadFromFile",
        "Velmora.Engine.AssetBundle.LoadFromFileAsync",
        "Velmora.Engine.AssetBundle.LoadFromMemory",
        "Velmora.Engine.AssetBundle.LoadFromMemoryAsync",
        // the environment belongs to the shell
        "LuaBehaviour.luaEnv",
        "LuaBehaviour.ReplaceEnvironment",
        "LuaBehaviour.ScriptSource",
    }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>File paths among the visible members' parameters: "Type.Member(parameter)". Such an argument must lie inside the persistent-data folder.</summary>
    public static readonly FrozenSet<string> PathParameters = new[]
    {
        "StringHelper.CreateText(path)",
        "AtomicFile.Copy(source)",
        "AtomicFile.Copy(path)",
        "MD5Helper.GetMD5Hash(filePath)",
        "MD5Helper.GetMD5HashOrEmpty(filePath)",
        "CsvTable.OpenCSV(filePath)",
        "Res.FilesData.ReadText(path)",
        "Download.new(filePath)",
        "DownloadManager.StartDownload(localFilePath)",
        "DownloadRequest.Init(localfilePath)",
        "DownloadRequest.OpenFile(path)",
    }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>Web addresses among the visible members' parameters: such an argument must be an absolute http or https URL.</summary>
    public static readonly FrozenSet<string> UrlParameters = new[]
    {
        "Velmora.Engine.Application.OpenURL(url)",
        "SDKManager.SDKOpenURl(_url)",
        "HttpManager.Get(url)",
        "HttpManager.Post(url)",
        "HttpManager.WWWGet(url)",
        "HttpManager.WWWForm(url)",
        "Download.new(url)",
        "DownloadManager.StartDownload(url)",
        "DownloadRequest.Init(url)",
        "PathConfig.ApplyUrl(rootUrl)",
    }.ToFrozenSet(StringComparer.Ordinal);

    private static readonly FrozenSet<Type> s_listed = Types.ToFrozenSet();

    // fixtures of the shell's own tests, never part of the table above
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_admitted = new();

    /// <summary>True for a listed type, or a construction of a listed generic definition.</summary>
    public static bool IsListed(Type type) => s_listed.Contains(type) || s_admitted.ContainsKey(type)
        || (type.IsConstructedGenericType && s_listed.Contains(type.GetGenericTypeDefinition()));

    /// <summary>Makes a test's fixture type visible, as if listed (tests only; not in the API's text).</summary>
    internal static void Admit(Type type) => s_admitted[type] = true;

    /// <summary>True for code of the game's own assemblies (or a test's admitted one): what a callback handed to a script may run.</summary>
    public static bool IsGameCode(MethodInfo method) =>
        method.DeclaringType is { } type && (s_gameAssemblies.Contains(type.Assembly) || s_admitted.Keys.Any(t => t.Assembly == type.Assembly));

    private static readonly Assembly[] s_gameAssemblies = [typeof(SceneObject).Assembly, typeof(ScriptApi).Assembly];

    /// <summary>The name scripts import a type by: its full name, nested types joined by "+", generic arity cut.</summary>
    public static string ScriptName(Type type)
    {
        var name = (type.IsConstructedGenericType ? type.GetGenericTypeDefinition() : type).FullName ?? type.Name;
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        return tick < 0 ? name : name[..tick];
    }

    /// <summary>The listed type a script names, or null.</summary>
    public static Type? Find(string scriptName) =>
        s_byName.GetValueOrDefault(scriptName) ?? s_admitted.Keys.FirstOrDefault(t => ScriptName(t) == scriptName);

    private static readonly FrozenDictionary<string, Type> s_byName = Types
        .Where(t => !t.IsGenericTypeDefinition)
        .ToFrozenDictionary(ScriptName, StringComparer.Ordinal);

    /// <summary>The whole visible API as text, one line per member, sorted: the form checked in as docs/script-api.txt.</summary>
    public static IEnumerable<string> Describe() => Types
        .SelectMany(t => ScriptTypeView.Declared(t).Describe())
        .Order(StringComparer.Ordinal);
}
