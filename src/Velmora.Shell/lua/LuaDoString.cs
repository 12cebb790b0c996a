using Velmora.Engine;

/// <summary>
/// Runs a fixed piece of Lua in the global environment at one moment: 1 when created, 2 when enabled,
/// 3 when disabled, 4 every frame, 5 when destroyed; any other number never.
/// </summary>
public sealed class LuaDoString : Component
{
    public const int OnCreate = 1;
    public const int OnEnabled = 2;
    public const int OnDisabled = 3;
    public const int EveryFrame = 4;
    public const int OnDestroyed = 5;

    private const string ChunkName = "chunk";

    public int opportunity;
    public string? luaCode;

    private LuaEnv? env;

    public void DoString()
    {
        if (env is not null && !string.IsNullOrEmpty(luaCode))
            env.DoString(luaCode, ChunkName);
    }

    protected override void Awake()
    {
        env = LuaBehaviour.luaEnv;
        RunAt(OnCreate);
    }

    protected override void OnEnable() => RunAt(OnEnabled);

    protected override void OnDisable() => RunAt(OnDisabled);

    protected override void Update() => RunAt(EveryFrame);

    protected override void OnDestroy() => RunAt(OnDestroyed);

    private void RunAt(int moment)
    {
        if (opportunity == moment)
            DoString();
    }
}
