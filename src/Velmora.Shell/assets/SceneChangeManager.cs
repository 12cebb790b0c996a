using System.Collections;
using Velmora.Engine;

/// <summary>
/// Loads the game's scenes out of their scene bundles (lower-case scene name + "scene") for the scripts:
/// at once, or asynchronously with the progress reported every frame and the switch-over held back
/// until the scripts release it. Every operation can be replaced by a script.
/// </summary>
public sealed class SceneChangeManager : Component
{
    public static LuaFunction? _c__Hotfix0_ctor;
    public static LuaFunction? __Hotfix0_Init;
    public static LuaFunction? __Hotfix0_LoadScene;
    public static LuaFunction? __Hotfix0_LoadSceneAsync;
    public static LuaFunction? __Hotfix0_AsyncActiveScene;

    private const string SceneBundleSuffix = "scene";
    private const float ReadyProgress = 0.9f;

    private SceneChangeMgr? sceneChangeMgr;
    private SceneLoadOperation? async;

    public SceneChangeManager() => Hotfix.TryInvoke(_c__Hotfix0_ctor, this);

    /// <summary>The component created last.</summary>
    public static SceneChangeManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        sceneChangeMgr = null;
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>Takes the scripts' table "SceneChangeMgr" that hears the progress; the scripts call it.</summary>
    public void Init()
    {
        if (Hotfix.TryInvoke(__Hotfix0_Init, this))
            return;
        sceneChangeMgr = LuaBehaviour.luaEnv.GetTable<SceneChangeMgr>(ScriptTables.SceneChangeMgr);
    }

    /// <summary>Replaces the current scene by the scene of that (lower-cased) name at the end of the frame.</summary>
    public void LoadScene(string sceneName)
    {
        if (Hotfix.TryInvoke(__Hotfix0_LoadScene, this, sceneName))
            return;
        var name = sceneName.ToLowerInvariant();
        if (HasScenes(name))
            Player.Require().Scenes.Load(name);
    }

    /// <summary>Starts loading the scene with the switch-over held back; reports the progress every frame.</summary>
    public void LoadSceneAsync(string sceneName)
    {
        if (Hotfix.TryInvoke(__Hotfix0_LoadSceneAsync, this, sceneName))
            return;
        var name = sceneName.ToLowerInvariant();
        if (HasScenes(name))
            StartRoutine(LoadAsync(name));
    }

    /// <summary>Lets the held-back scene take over once its load is ready; earlier it does nothing.</summary>
    public void AsyncActiveScene()
    {
        if (Hotfix.TryInvoke(__Hotfix0_AsyncActiveScene, this))
            return;
        if (async is { IsDone: false, Progress: >= ReadyProgress })
            async.AllowSceneActivation = true;
    }

    private static bool HasScenes(string name) =>
        ResourceManager.Instance?.LoadAssetBundle(name + SceneBundleSuffix) is { } bundle && bundle.GetAllScenePaths().Length > 0;

    private IEnumerator LoadAsync(string name)
    {
        var load = Player.Require().Scenes.LoadAsync(name);
        if (load is null)
            yield break;
        load.AllowSceneActivation = false;
        async = load;
        while (!load.IsDone)
        {
            sceneChangeMgr?.OnAsyncLoadProgressChange(load.Progress < ReadyProgress ? load.Progress : 1f);
            yield return null;
        }
        // a later load may have taken the slot meanwhile
        if (ReferenceEquals(async, load))
            async = null;
    }
}
