using BenchmarkDotNet.Attributes;
using Velmora.Bench.Running;
using Velmora.Engine;

namespace Velmora.Bench.Measures;

/// <summary>
/// The dev switch's reload of one saved module: the demo's largest screen module (ui/MapScreen.lua)
/// reloaded in place while every demo module is loaded (its new code run, its functions replaced, the
/// whole Lua state searched for references to the old ones), against the goal of 100 ms.
/// </summary>
[Measure("lua-reload", Operation = "reload", BaselineSeconds = 0.1)]
public class LuaReloadMeasure
{
    private const string Module = "ui/MapScreen.lua";

    private Player _player = null!;
    private ILogSink _log = null!;

    [GlobalSetup]
    public void Setup()
    {
        _log = EngineLog.Sink;
        // one log line a reload is not what is measured
        EngineLog.Sink = new StandardErrorLogSink(LogType.Error);
        _player = new Player(new HeadlessBackend(), new ManualClock());
        var scripts = new SourceFolder(Path.Combine(DemoUpdateSet.FindContent(), DevMode.ScriptFolderName), ".lua");
        LuaBehaviour.ReplaceEnvironment();
        LuaBehaviour.isInit = false;
        LuaBehaviour.ScriptSource = scripts.Read;
        // a behaviour sets the environment up (its loader and globals), as the entry object does
        new SceneObject("Main").AddComponent<LuaBehaviour>();
        LuaBehaviour.luaEnv.DoString("require('Game') require('Tour')");
        if (!ModuleReloader.Reload([Module])[0].StartsWith("dev: reloaded", StringComparison.Ordinal))
            throw new InvalidOperationException("the demo's map screen did not reload");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _player.Dispose();
        LuaBehaviour.ReplaceEnvironment();
        LuaBehaviour.isInit = false;
        LuaBehaviour.ScriptSource = AssetBundleManager.LoadLuaFileFromAB;
        EngineLog.Sink = _log;
    }

    [Benchmark]
    public IReadOnlyList<string> Reload() => ModuleReloader.Reload([Module]);
}
