/*
 * Runs the game host headless in dev mode against a temporary folder of Lua and csv sources. A
 * test packs the folder, starts the host through StartDev, edits files or taps keys, and steps
 * frames until the log or the scene shows the effect. The running game, the Lua environment, the
 * scene lookup and the installed package are reached through static members, so tests must not
 * overlap and each one removes its package in a finally block.
 */
using Velmora.EndToEnd.Infrastructure;
using Velmora.Engine;
using Velmora.Hosting;
using Velmora.Settings;

namespace Velmora.EndToEnd;

/// <summary>The dev switch through the executable's composition: scripts and tables from the sources, F5, the error panel.</summary>
public sealed class DevModeTests
{
    /// <summary>
    /// Prints one line built from both a required module and a table cell, so a single log entry
    /// such as "probe: alpha one" proves where each came from.
    /// </summary>
    private const string ProbeMain = """
        local Probe = require("parts/Probe")
        local CsvTable = luanet.import_type("CsvTable")
        function awake()
            print("probe: " .. Probe.word .. " " .. CsvTable.GetTable("Words.csv"):GetValue(1, 1))
        end
        """;

    private static string Probe(string word) => $"return {{ word = \"{word}\" }}\n";

    /// <summary>
    /// GetValue(1, 1) in the probe script reaches the word: second column, in the line below the
    /// header.
    /// </summary>
    private static string Words(string word) => $"c0,c1\r\n1,{word}\r\n";

    [Fact]
    public void Scripts_and_tables_come_from_the_sources_and_F5_picks_up_what_changed()
    {
        using var sources = new ContentSources(new Dictionary<string, string>
        {
            ["lua/Main.lua"] = ProbeMain,
            ["lua/parts/Probe.lua"] = Probe("packed"),
            ["csv/Words.csv"] = Words("packed"),
        });
        // The package holds the word "packed" in both places, which makes any use of it visible in
        // the log.
        InstalledPackage.PackFolder(sources.Path);
        // edited after packing: the run must read the sources, not the package
        sources.Write("lua/parts/Probe.lua", Probe("alpha"));
        sources.Write("csv/Words.csv", Words("one"));
        using var log = new EngineLogRecorder();
        try
        {
            // Declared inside the try, so the host is disposed before the finally block removes
            // the package it was started with.
            using var host = StartDev(sources);
            Frames.StepUntil(host, () => log.IndexOf("probe: alpha one") >= 0, log, "the scripts of the sources");
            // Kept to show later that F5 builds a new game start and does not reuse this one.
            var firstStart = GameStart.Instance;

            sources.Write("lua/parts/Probe.lua", Probe("beta"));
            sources.Write("csv/Words.csv", Words("two"));
            host.Player.Input.ReportKeyTap(KeyCode.F5);
            // The recorder keeps earlier lines, so the second round needs words of its own;
            // otherwise the first line would satisfy the wait at once.
            Frames.StepUntil(host, () => log.IndexOf("probe: beta two") >= 0, log, "the reloaded scripts");

            Assert.DoesNotContain(log.Messages, m => m.Contains("probe: packed", StringComparison.Ordinal));
            Assert.NotSame(firstStart, GameStart.Instance);
            // One reload must give exactly one line, naming the module and the table that were
            // edited but not the unchanged Main.lua.
            var reload = Assert.Single(log.Messages, m => m.StartsWith("dev: reloading the scripts", StringComparison.Ordinal));
            Assert.Contains("parts/Probe.lua", reload, StringComparison.Ordinal);
            Assert.Contains("Words.csv", reload, StringComparison.Ordinal);
            Assert.DoesNotContain("Main.lua", reload, StringComparison.Ordinal);
        }
        finally
        {
            InstalledPackage.Remove();
        }
    }

    /// <summary>
    /// Each row holds the script to break, its broken text, the error expected on the panel, and
    /// whether a traceback follows. In the last row 1 &lt;&lt; 30 asks for 1024 MiB, twice the cap
    /// of 512.
    /// </summary>
    public static TheoryData<string, string, string, bool> BrokenScripts => new()
    {
        // an error while the script runs
        { "Main.lua", "function awake()\n    local city = nil\n    print(city.name)\nend\n", "attempt to index a nil value (local 'city')", true },
        // a module that does not load
        { "parts/Probe.lua", "return { word = \"unclosed }\n", "unfinished string", true },
        // a call past the time budget
        { "Main.lua", "function awake()\n    while true do end\nend\n", "script time budget of 250 ms exceeded in awake of behaviour \"Main\"", true },
        // an allocation past the memory cap (Lua gives no traceback for it)
        { "Main.lua", "function awake()\n    local s = string.rep('x', 1 << 30)\nend\n", "not enough memory: the scripts' memory limit of 512 MiB is reached in awake of behaviour \"Main\"", false },
    };

    [Theory]
    [MemberData(nameof(BrokenScripts))]
    public void A_broken_script_shows_its_error_and_traceback_on_screen_until_a_reload_runs_the_fixed_one(string script, string broken, string error, bool traced)
    {
        using var sources = new ContentSources(new Dictionary<string, string>
        {
            ["lua/Main.lua"] = ProbeMain,
            ["lua/parts/Probe.lua"] = Probe("fixed"),
            ["csv/Words.csv"] = Words("again"),
        });
        // Packed while the scripts are still whole; only the sources are broken afterwards, and
        // before the host starts, so the very first run fails.
        InstalledPackage.PackFolder(sources.Path);
        var good = File.ReadAllText(Path.Combine(sources.Path, "lua", script));
        sources.Write("lua/" + script, broken);
        using var log = new EngineLogRecorder();
        try
        {
            using var host = StartDev(sources);
            // The condition holds off both while the panel does not exist yet and while it exists
            // without an error.
            Frames.StepUntil(host, () => Panel()?.Shown is not null, log, "the error panel");

            var panel = Panel()!;
            Assert.True(panel.panel!.ActiveInHierarchy);
            Assert.Contains(error, panel.messageText!.Value, StringComparison.Ordinal);
            // Checks both ways: a traceback must be present when expected and absent for the
            // memory error.
            Assert.Equal(traced, panel.messageText.Value.Contains("stack traceback:", StringComparison.Ordinal));
            Assert.Equal(panel.Shown, panel.messageText.Value);

            sources.Write("lua/" + script, good);
            host.Player.Input.ReportKeyTap(KeyCode.F5);
            // The line needs Main.lua, the module and the table all to load, so it cannot have
            // been logged while either script was broken.
            Frames.StepUntil(host, () => log.IndexOf("probe: fixed again") >= 0, log, "the fixed script");
            host.Player.Step(1 / 30.0);

            // Looked up again because the reload creates a new panel; the earlier reference still
            // points to the old one.
            var after = Panel()!;
            Assert.NotSame(panel, after);
            Assert.Null(after.Shown);
            Assert.False(after.panel!.ActiveInHierarchy);
        }
        finally
        {
            InstalledPackage.Remove();
        }
    }

    private static string Ticker(int step) => $$"""
        local Ticker = {}
        local count = 0 -- @keep
        function Ticker.Tick()
            count = count + {{step}}
            if count % 1000 == 0 then print("probe: count " .. count) end
        end
        function Ticker.Count() return count end
        return Ticker
        """;

    /// <summary>
    /// The count is local to the module, so each update copies it into a global that the test can
    /// read. Tick is called through the module table, which lets a replaced function take effect
    /// without running Main.lua again.
    /// </summary>
    private const string TickerMain = """
        local Ticker = require("parts/Ticker")
        function awake() print("probe: started") end
        function update() Ticker.Tick() _G.tickerCount = Ticker.Count() end
        """;

    [Fact]
    public void A_saved_module_reloads_in_place_keeping_its_counter_without_a_restart()
    {
        using var sources = new ContentSources(new Dictionary<string, string>
        {
            ["lua/Main.lua"] = TickerMain,
            ["lua/parts/Ticker.lua"] = Ticker(1),
        });
        InstalledPackage.PackFolder(sources.Path);
        using var log = new EngineLogRecorder();
        try
        {
            using var host = StartDev(sources);
            Frames.StepUntil(host, () => log.IndexOf("probe: started") >= 0, log, "the scripts");
            var start = GameStart.Instance;
            // Lets the old step count for a while, so the reload meets a counter already in use.
            Frames.StepUntil(host, () => Count() >= 3, log, "a few frames counted");

            sources.Write("lua/parts/Ticker.lua", Ticker(1000));
            // No key is tapped here: saving the file and stepping frames is enough to bring the
            // module in.
            Frames.StepUntil(host, () => log.IndexOf("dev: reloaded Ticker.lua") >= 0, log, "the saved module's reload");
            // Read before the extra frame, which must add exactly one new step: 5 at this point
            // would become 1005.
            long atReload = Count();
            host.Player.Step(1 / 30.0);

            // counting on from where it was, by the new step, in the same game
            Assert.Equal(atReload + 1000, Count());
            Assert.Same(start, GameStart.Instance);
            Assert.DoesNotContain(log.Messages, m => m.StartsWith("dev: reloading the scripts", StringComparison.Ordinal));
            // A second "started" line would mean awake had run again, that is, a restart instead
            // of a reload in place.
            Assert.Single(log.Messages, m => m.StartsWith("probe: started", StringComparison.Ordinal));
        }
        finally
        {
            InstalledPackage.Remove();
        }
    }

    /// <summary>
    /// Gives 0 until the first update has set the global, so waiting loops can call it from the
    /// first frame.
    /// </summary>
    private static long Count() => LuaBehaviour.luaEnv["tickerCount"] is long count ? count : 0;

    [Fact]
    public void The_stats_overlay_is_there_from_the_start_and_F3_shows_it()
    {
        using var sources = new ContentSources(new Dictionary<string, string> { ["lua/Main.lua"] = "print('probe: quiet')\n" });
        InstalledPackage.PackFolder(sources.Path);
        using var log = new EngineLogRecorder();
        try
        {
            using var host = StartDev(sources);
            Frames.StepUntil(host, () => log.IndexOf("probe: quiet") >= 0, log, "the scripts");
            // The overlay starts out inactive, so the search has to include inactive objects to
            // find it.
            var overlay = SceneObject.Find(StatsOverlay.ObjectName)?.GetComponentInChildren<StatsOverlay>(includeInactive: true);
            Assert.NotNull(overlay);
            Assert.False(overlay.SceneObject.ActiveInHierarchy);

            host.Player.Input.ReportKeyTap(KeyCode.F3);
            // The tap gets two frames to take effect before the overlay is checked.
            host.Player.Step(1 / 30.0);
            host.Player.Step(1 / 30.0);

            Assert.True(overlay.SceneObject.ActiveInHierarchy);
        }
        finally
        {
            InstalledPackage.Remove();
        }
    }

    /// <summary>
    /// Time moves by the frames a test steps, through the manual clock. The data folder lies inside
    /// the test's own sources folder, which keeps runs apart.
    /// </summary>
    private static GameHost StartDev(ContentSources sources)
    {
        var settings = new LaunchSettings
        {
            Headless = true, Dev = true, Sources = sources.Path, Package = InstalledPackage.Path, TrustedKeys = TestKey.PublicPath,
            Data = Path.Combine(sources.Path, "data"), LogLevel = LogType.Warning,
        };
        return GameHost.Start(settings, new HeadlessBackend(), new ManualClock());
    }

    /// <summary>
    /// Searches the scene on each call, since a reload replaces the panel, and gives null while the
    /// object or its component is missing.
    /// </summary>
    private static ScriptErrorPanel? Panel() => SceneObject.Find(ScriptErrorPanel.ObjectName)?.GetComponent<ScriptErrorPanel>();
}
