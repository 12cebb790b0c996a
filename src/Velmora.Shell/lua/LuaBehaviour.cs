using Velmora.Engine;

/// <summary>
/// A Lua script living on a scene object: the script runs in a table of its own whose missing names
/// fall back to the global table, and the component forwards its life-cycle moments to that table's
/// functions. Script errors reach the caller as host errors; the component does not catch them.
/// </summary>
public sealed partial class LuaBehaviour : Component
{
    public const float GCInterval = 1f;

    /// <summary>The chunk name every behaviour's script runs under.</summary>
    internal const string ChunkName = "LuaBehaviour";

    /// <summary>No effect in this system.</summary>
    public static bool PCUseLuaBundle;

    /// <summary>The one-time set-up of the environment has run; cleared when any behaviour is destroyed.</summary>
    public static bool isInit;

    /// <summary>Engine time of the last garbage-collection tick, shared by all behaviours.</summary>
    public static float lastGCTime;

    public List<Injection> injections = [];
    public List<InjectionStr> injectionStrs = [];

    private string? luaFile;
    private LuaTable? scriptEnv;
    private PinnedFunction? luaAwake;
    private PinnedFunction? luaStart;
    private PinnedFunction? luaUpdate;
    private PinnedFunction? luaOnDestroy;
    private LuaFunction? luaSendMessager;

    /// <summary>The shared environment: created when the type is first used, replaced by the restart.</summary>
    public static LuaEnv luaEnv { get; private set; } = new();

    /// <summary>The behaviour created last.</summary>
    public static LuaBehaviour? Instance { get; private set; }

    /// <summary>The script's name; setting it loads the script (folders in front are ignored).</summary>
    public string LuaFile
    {
        set
        {
            luaFile = value;
            loadLuaFile();
        }
    }

    protected override void Awake()
    {
        Instance = this;
        scriptEnv = luaEnv.NewTable();
        // the update calls the script of this environment; a run of behaviours takes its lock once
        UpdateBatch = luaEnv.UpdateBatch;
        if (!isInit)
        {
            isInit = true;
            SetUpEnvironment();
        }
        // a behaviour added by code has no script yet: nothing loads until LuaFile is set
        loadLuaFile();
    }

    public void loadLuaFile()
    {
        if (luaFile is null || scriptEnv is null)
            return;
        luaEnv.InheritGlobals(scriptEnv);
        using (luaEnv.Gate.EnterScope())
        {
            scriptEnv["self"] = this;
            foreach (var injection in injections)
                scriptEnv[injection.name] = injection.value;
            foreach (var injection in injectionStrs)
                scriptEnv[injection.name] = injection.value;
        }
        var name = ScriptName(luaFile);
        var source = ScriptSource(name)
            ?? throw new LuaScriptException($"no Lua script \"{name}\" in the Lua code bundle", luaFile);
        luaEnv.DoString(source, ChunkName, scriptEnv);
        luaAwake = Pinned("awake");
        luaStart = Pinned("start");
        luaUpdate = Pinned("update");
        luaOnDestroy = Pinned("ondestroy");
        luaAwake?.Call();
    }

    public void SetPara(string key, object? value)
    {
        if (scriptEnv is null)
            return;
        using var _ = luaEnv.Gate.EnterScope();
        scriptEnv[key] = value;
    }

    /// <summary>Calls the script's <c>LuaSendMessage(objs)</c>; a script without one is asked again next time.</summary>
    public void LuaSendMessage(object? objs)
    {
        luaSendMessager ??= Function(nameof(LuaSendMessage));
        if (luaSendMessager is null)
            return;
        luaEnv.Call(luaSendMessager, [objs], Describe(nameof(LuaSendMessage)));
    }

    public void Uninitialize()
    {
    }

    protected override void Start()
    {
        luaStart?.Call();
    }

    protected override void Update()
    {
        luaUpdate?.Call();
        var now = Time.TimeSinceStart;
        if (now - lastGCTime > GCInterval)
        {
            luaEnv.Tick();
            lastGCTime = now;
        }
    }

    protected override void OnEnable() => CallNamed("onEnable");

    protected override void OnDisable() => CallNamed("onDisable");

    protected override void OnDestroy()
    {
        try
        {
            luaOnDestroy?.Call();
        }
        finally
        {
            Forget(ref luaAwake);
            Forget(ref luaStart);
            Forget(ref luaUpdate);
            Forget(ref luaOnDestroy);
            luaSendMessager?.Dispose();
            luaSendMessager = null;
            scriptEnv?.Dispose();
            scriptEnv = null;
            injections.Clear();
            injectionStrs.Clear();
            isInit = false;
        }
    }

    /// <summary>The asset a script name reads: the piece after the last "/".</summary>
    public static string ScriptName(string path) => path[(path.LastIndexOf('/') + 1)..];

    private void CallNamed(string name)
    {
        using var function = Function(name);
        if (function is not null)
            luaEnv.Call(function, [], Describe(name));
    }

    // read through the environment, so a global of that name stands in for a missing one
    private LuaFunction? Function(string name)
    {
        if (scriptEnv is null)
            return null;
        using var _ = luaEnv.Gate.EnterScope();
        return scriptEnv[name] as LuaFunction;
    }

    private PinnedFunction? Pinned(string name)
    {
        using var function = Function(name);
        return function is null ? null : luaEnv.Pin(function, Describe(name));
    }

    // what a budget or memory error names: the function and the behaviour's script
    private string Describe(string function) => $"{function} of behaviour \"{luaFile}\"";

    private static void Forget(ref PinnedFunction? function)
    {
        function?.Dispose();
        function = null;
    }
}
