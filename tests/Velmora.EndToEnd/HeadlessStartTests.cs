/*
 * Follows the start-up of a headless game host from its first state to the resource check, and
 * from there either on to Loading or to a stop when no package is installed. The tests step the
 * frames themselves and judge the outcome by the current state, the on-screen texts and the order
 * of recorded log lines. The package path is shared, so the test that installs a package removes
 * it again, and the one that needs none removes it first.
 */
using System.Diagnostics;
using AppStateMachine;
using Velmora.EndToEnd.Infrastructure;
using Velmora.Engine;
using Velmora.Hosting;
using Velmora.Settings;

namespace Velmora.EndToEnd;

public sealed class HeadlessStartTests
{
    // Startup's entry, then the transition out of it, in the order the state machine logs them.
    private static readonly string[] s_startupToResCheck =
    [
        "Quality setting choose ",
        "[StateMachine.Translate] Start - translate from[Startup] to state [ResCheckAndUpdate]",
        "[StateMachine.Translate] Exit from state: [Startup]",
        "[StateMachine.Translate] Enter state: [ResCheckAndUpdate]",
    ];

    [Fact]
    public void The_game_starts_up_and_moves_on_to_the_resource_check()
    {
        // Installs no package: entering the resource check is all that is looked at, not how the
        // check ends.
        using var data = new TempFolder();
        using var log = new EngineLogRecorder();
        var settings = new LaunchSettings { Headless = true, Data = data.Path, LogLevel = LogType.Warning, Package = InstalledPackage.Path, TrustedKeys = TestKey.PublicPath };

        using (var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock()))
        {
            // Stops as soon as the last expected line is logged. There is no pause between frames,
            // so the transition has to come about within ten steps.
            for (int frame = 0; frame < 10 && log.IndexOf(s_startupToResCheck[^1]) < 0; frame++)
                host.Player.Step(1 / 30.0);
        }

        // A missing line gives a negative position and fails first. The order holds when sorting
        // changes nothing: 3, 7, 8, 9 passes, while 3, 8, 7, 9 does not.
        var positions = s_startupToResCheck.Select(log.IndexOf).ToArray();
        Assert.True(positions.All(p => p >= 0) && positions.SequenceEqual(positions.Order()),
            $"expected in order:\n{string.Join('\n', s_startupToResCheck)}\nlog:\n{string.Join('\n', log.Messages)}");
    }

    /// <summary>Runs frames until the condition holds or 15 seconds have passed; the package is read on other threads.</summary>
    private static void StepUntil(GameHost host, Func<bool> condition)
    {
        // Measures real time, as the host runs on a manual clock. Running out of time is not
        // reported here, so callers have to check the outcome themselves.
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            host.Player.Step(1 / 30.0);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void With_a_packed_package_the_start_up_reaches_Loading_on_its_own_with_the_package_scripts_cached()
    {
        using var data = new TempFolder();
        using var log = new EngineLogRecorder();
        // The assigned value serves as a marker, looked for below in the bytes of the cached
        // script.
        InstalledPackage.Pack(new Dictionary<string, string> { ["lua/Main.lua"] = "_G.startedBy = 'Main'\n" });
        var settings = new LaunchSettings { Headless = true, Data = data.Path, LogLevel = LogType.Warning, Package = InstalledPackage.Path, TrustedKeys = TestKey.PublicPath };
        try
        {
            using var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock());
            StepUntil(host, () => GameStart.Instance?.GetCurrent() is AppStateLoading);

            Assert.True(GameStart.Instance?.GetCurrent() is AppStateLoading, $"the start-up did not reach Loading; log:\n{string.Join('\n', log.Messages)}");
            var main = AssetBundleManager.LoadLuaFileFromAB(AppStateLoading.MainScript);
            // A null result is read as empty text, so a script that is not cached fails this check
            // instead of raising an exception.
            Assert.Contains("_G.startedBy = 'Main'", System.Text.Encoding.UTF8.GetString(main ?? []), StringComparison.Ordinal);
            Assert.NotNull(GameStart.Instance!.GetComponent<LuaBehaviour>());
        }
        finally
        {
            InstalledPackage.Remove();
        }
        // the desktop host answered the update query: nothing to patch
        string[] answered = ["LB_queryUpdateCallBack:2！！", "NO update load luaFile: ", "Enter state: [Loading]"];
        var positions = answered.Select(log.IndexOf).ToArray();
        Assert.True(positions.All(p => p >= 0) && positions.SequenceEqual(positions.Order()),
            $"expected in order:\n{string.Join('\n', answered)}\nlog:\n{string.Join('\n', log.Messages)}");
    }

    [Fact]
    public void Without_a_package_the_start_up_stops_and_the_screen_says_so()
    {
        using var data = new TempFolder();
        using var log = new EngineLogRecorder();
        // Another test may have left a package at this path, and this test depends on there being
        // none.
        InstalledPackage.Remove();
        var settings = new LaunchSettings { Headless = true, Data = data.Path, LogLevel = LogType.Error, Package = InstalledPackage.Path, TrustedKeys = TestKey.PublicPath };

        using var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock());
        StepUntil(host, () => log.IndexOf("WWW载入AssetBundle:") >= 0);
        // One more frame after the log line, so the status text is looked for only once a further
        // update has run.
        host.Player.Step(1 / 30.0);

        // The start-up has to stay in the check and not go on to Loading without its scripts.
        Assert.IsType<AppStateResCheckAndUpdate>(GameStart.Instance?.GetCurrent());
        var texts = new List<Text>();
        SceneObject.FindObjectsOfType(texts);
        Assert.Contains(texts, t => t.Value == LEBianUpdateManager.LuaPackageFailedStatus);
    }
}
