using System.Diagnostics;
using Velmora.Engine;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>
/// A headless player on a manual clock with the start scene registered, an installed package, the log
/// captured, a fresh Lua environment with an empty "Main" script, and the shell's process-wide state
/// reset; everything is put back on dispose. Unless told otherwise the run starts in the Loading state:
/// the start-up preloads the package's bundles and Lua code over some frames, as it does in the game.
/// </summary>
internal sealed class ShellRun : IDisposable
{
    public const double Frame = 1 / 30.0;

    private readonly DeploymentSettings _settings = DeploymentSettings.Current;

    /// <param name="package">The installed package; <see cref="TestPackage.Default"/> when not given.</param>
    /// <param name="backend">The platform backend; a plain headless one when not given.</param>
    /// <param name="scripts">The Lua code bundle's scripts by name; an empty "Main" when not given.</param>
    /// <param name="completeStartUp">Runs frames until the start-up has left the update state.</param>
    /// <param name="host">The host application behind the bridge, plugged in before the scene loads.</param>
    /// <param name="keepData">Keeps the persistent-data folder of the run before, as a start after a stop would find it.</param>
    public ShellRun(bool loadStartScene = true, string? crashEndpoint = null, TestPackage? package = null, IPlatformBackend? backend = null,
        IReadOnlyDictionary<string, string>? scripts = null, bool completeStartUp = true, IHostApplication? host = null, bool keepData = false)
    {
        Scripts = new LuaScripts(scripts ?? new Dictionary<string, string> { [AppStateMachine.AppStateLoading.MainScript] = string.Empty });
        Log.SetLogLevel(eLogLevel.Verbose);
        GameStart.CrashInfo = string.Empty;
        CrashReportQueue.Reset();
        if (keepData)
            File.Delete(TestFolders.PackagePath);
        else
            TestFolders.Reset();
        ShellState.ResetAssets();
        ShellState.ResetData();
        ShellState.ResetUpdate();
        (package ?? TestPackage.Default()).Install();
        // as after a first start: the update screen's bundle is in the data folder already
        TestPackage.WriteDataFile(UpdateTips.ScreenBundleName, TestScreen.Bundle());
        if (crashEndpoint is not null)
            DeploymentSettings.Current = DeploymentSettings.Current with { CrashReportEndpoint = crashEndpoint };
        Logs = new LogCapture();
        Player = new Player(backend ?? new HeadlessBackend(), new ManualClock());
        Player.HostBridge.Host = host;
        Player.Scenes.Register(StartScene.Create());
        if (!loadStartScene)
            return;
        StartUp(completeStartUp);
    }

    /// <summary>Loads the start scene; with <paramref name="complete"/>, runs frames until the start-up has left the update state.</summary>
    public void StartUp(bool complete = true)
    {
        Player.Scenes.Load(StartScene.Name);
        // the first frame builds and wakes the scene, the second runs the entry component's Start
        Step(2);
        if (complete)
            StepUntil(() => Game.GetCurrent() is not AppStateMachine.AppStateResCheckAndUpdate, "the start-up to leave the update state");
    }

    public Player Player { get; }

    /// <summary>
    /// A run made in a test class's constructor and ended in its Dispose. The player makes its queue the
    /// thread's synchronisation context; the test framework's own awaits between the constructor and the
    /// test must not land there (nothing would run them after the last frame), so the framework's context
    /// comes back at once. The player's frames do not need it.
    /// </summary>
    public static ShellRun ForTestClass(string? crashEndpoint = null, IHostApplication? host = null)
    {
        var context = SynchronizationContext.Current;
        var run = new ShellRun(crashEndpoint: crashEndpoint, host: host);
        SynchronizationContext.SetSynchronizationContext(context);
        return run;
    }

    public LogCapture Logs { get; }

    /// <summary>The Lua code bundle the run reads its scripts from.</summary>
    public LuaScripts Scripts { get; }

    public static GameStart Game => GameStart.Instance ?? throw new InvalidOperationException("no GameStart is registered");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Player.Step(Frame);
    }

    /// <summary>Runs frames until the condition holds; network answers arrive between frames.</summary>
    public void StepUntil(Func<bool> condition, string what, double timeoutSeconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds)
                Assert.Fail($"timed out waiting for {what}");
            Player.Step(Frame);
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Player.Dispose();
        DeploymentSettings.Current = _settings;
        ShellState.ResetAssets();
        ShellState.ResetData();
        ShellState.ResetUpdate();
        Logs.Dispose();
        Scripts.Dispose();
    }
}
