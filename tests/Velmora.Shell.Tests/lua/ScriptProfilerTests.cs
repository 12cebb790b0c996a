/*
 * Runs two scripted objects in a shell without a start scene and checks what the script profiler
 * measures, what its trace file holds and what its overlay shows. The constructor sets up both
 * scripts for each test: one makes three host calls per update, the other none, so host counts can
 * be compared exactly while times are only checked to be above zero. The profiler is shared
 * through a static and counted by use, so a test that acquires it must release it, even when an
 * assertion fails. Frames pass when a test calls Step, and the figures are read after that.
 */
using System.Globalization;
using System.Text.Json;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Lua;

/// <summary>The script profiler: per call into the scripts its time, count and host calls; its trace file; the F4 overlay.</summary>
public sealed class ScriptProfilerTests : IDisposable
{
    // three host calls an update: three property reads
    private const string Busy = """
        local Time = luanet.import_type("Velmora.Engine.Time")
        function update() _G.busy = Time.FrameCount + Time.FrameCount + Time.DeltaTime end
        """;

    /// <summary>
    /// Touches nothing but Lua globals, so its host call count must stay at zero while its call
    /// count matches the busy script's.
    /// </summary>
    private const string Quiet = "function update() _G.quiet = (_G.quiet or 0) + 1 end";

    private readonly ShellRun _run = new(loadStartScene: false);

    /// <summary>
    /// The sources are registered before the components name them in LuaFile, so that the scripts
    /// can be found when the behaviours load.
    /// </summary>
    public ScriptProfilerTests()
    {
        _run.Scripts["Busy"] = Busy;
        _run.Scripts["Quiet"] = Quiet;
        new SceneObject("Busy").AddComponent<LuaBehaviour>().LuaFile = "Busy";
        new SceneObject("Quiet").AddComponent<LuaBehaviour>().LuaFile = "Quiet";
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Off_unless_used_and_off_again_when_the_last_use_ends()
    {
        // Also shows that no earlier use was left open; otherwise the counting below would start
        // from the wrong number.
        Assert.Null(ScriptProfiler.Active);
        var first = ScriptProfiler.Acquire(_run.Player);
        var second = ScriptProfiler.Acquire(_run.Player);
        Assert.Same(first, second);

        ScriptProfiler.Release();
        Assert.Same(first, ScriptProfiler.Active);
        ScriptProfiler.Release();
        Assert.Null(ScriptProfiler.Active);
        // One release more than there were acquires must leave the profiler off and must not
        // throw.
        ScriptProfiler.Release();
        Assert.Null(ScriptProfiler.Active);
    }

    [Fact]
    public void Each_behaviour_has_its_time_calls_and_host_calls_of_the_last_second()
    {
        var profiler = ScriptProfiler.Acquire(_run.Player);
        try
        {
            // a whole second of 30 frames (where the second ends is up to the clock's rounding), and some of the next
            _run.Step(45);

            // The prefix is matched because the label ends in a number the test cannot know.
            // Single also fails if one behaviour were split over two entries.
            var busy = Assert.Single(profiler.LastSecond, s => s.Label.StartsWith("update of behaviour \"Busy\"", StringComparison.Ordinal));
            var quiet = Assert.Single(profiler.LastSecond, s => s.Label.StartsWith("update of behaviour \"Quiet\"", StringComparison.Ordinal));
            Assert.InRange(busy.Calls, 30, 31);
            // Three property reads per update: 30 calls give 90 host calls, 31 give 93. The
            // expectation follows the measured call count, so the rounding of the second does not
            // matter.
            Assert.Equal(3 * busy.Calls, busy.HostCalls);
            Assert.Equal(busy.Calls, quiet.Calls);
            Assert.Equal(0, quiet.HostCalls);
            Assert.True(busy.Ticks > 0 && quiet.Ticks > 0);
            Assert.Matches(@"^update of behaviour ""Busy"" \(LuaBehaviour:\d+\)$", busy.Label);
            // Counts the frames since Acquire and not those of the last full second, hence all 45.
            Assert.Equal(45, profiler.FrameCount);
            // the shell's own pinned function says what it is
            Assert.Contains(profiler.LastSecond, s => s.Label == "the garbage collector's step");
        }
        finally
        {
            // Without this a failed assertion would leave the static profiler active, and the next
            // test that expects it to be off would fail too.
            ScriptProfiler.Release();
        }
    }

    [Fact]
    public void The_trace_file_is_chrome_trace_json_with_the_frames_calls_and_collections()
    {
        var path = Path.Combine(TestFolders.Root, "profile", "trace.json");
        // The test relies on frame number 3 falling among the five recorded steps.
        new SceneObject("Collector").AddComponent<CollectsOnFrame>().frame = 3;
        // The recording ends with this one statement, so the file is complete before it is read
        // below, and the recorder has given back its use of the profiler.
        using (ScriptTraceFile.Record(path, _run.Player))
            _run.Step(5);

        Assert.Null(ScriptProfiler.Active);
        using var trace = JsonDocument.Parse(File.ReadAllText(path));
        var events = trace.RootElement.GetProperty("traceEvents").EnumerateArray().ToArray();
        // Trace viewers need the phase, process and thread of an event to place it, so these are
        // checked on the whole list, metadata included.
        Assert.All(events, e => Assert.True(e.TryGetProperty("ph", out _) && e.TryGetProperty("pid", out _) && e.TryGetProperty("tid", out _)));
        // Phase X is a complete event, one that carries both its start and its duration; the range
        // check below reads both.
        var frames = events.Where(e => e.GetProperty("ph").GetString() == "X" && e.GetProperty("name").GetString() == ScriptTraceFile.FrameEvent).ToArray();
        var busy = events.Where(e => e.GetProperty("name").GetString()!.StartsWith("update of behaviour \"Busy\"", StringComparison.Ordinal)).ToArray();
        Assert.Equal(5, frames.Length);
        Assert.Equal(5, busy.Length);
        Assert.All(busy, e => Assert.Equal(3, e.GetProperty("args").GetProperty("hostCalls").GetInt64()));
        // every call lies inside its frame
        Assert.All(busy.Zip(frames), pair =>
        {
            // Zip pairs the nth call with the nth frame, which works because each array holds five
            // entries, one per step. The start of the call is what is compared: for a frame with
            // ts 100 and dur 40, a start from 100 to 140 passes.
            double ts = pair.First.GetProperty("ts").GetDouble(), frameTs = pair.Second.GetProperty("ts").GetDouble();
            Assert.InRange(ts, frameTs, frameTs + pair.Second.GetProperty("dur").GetDouble());
        });
        // Only full collections are counted, as the runtime may do younger ones at any time. The
        // name is compared first because GetProperty throws when a member is absent, and other
        // events need not have a generation.
        var collection = Assert.Single(events, e => e.GetProperty("name").GetString() == ScriptTraceFile.CollectionEvent
            && e.GetProperty("args").GetProperty("generation").GetInt32() == 2);
        Assert.Equal("i", collection.GetProperty("ph").GetString());
        // The phase is tested first for the same reason: args.name is read only from metadata
        // events.
        Assert.Contains(events, e => e.GetProperty("ph").GetString() == "M" && e.GetProperty("args").GetProperty("name").GetString() == "Velmora");
    }

    [Fact]
    public void F4_shows_the_calls_and_the_frame_graph_and_hides_them_again()
    {
        var overlay = ScriptProfilerOverlay.Create();
        try
        {
            // The tap is reported before stepping, so the first of the 45 frames already sees it
            // and the overlay is open for more than one full second.
            _run.Player.Input.ReportKeyTap(KeyCode.F4);
            _run.Step(45);

            Assert.True(overlay.IsShown);
            // The test never calls Acquire itself; an active profiler here shows that the overlay
            // took its own use.
            var profiler = Assert.IsType<ScriptProfiler>(ScriptProfiler.Active);
            Assert.True(overlay.panel!.ActiveSelf);
            // Each column is one text with a line per row, so the same index in all four arrays
            // belongs to the same call.
            var labels = overlay.labelText!.Value.Split('\n');
            var counts = overlay.countText!.Value.Split('\n');
            var hosts = overlay.hostText!.Value.Split('\n');
            var ms = overlay.msText!.Value.Split('\n');
            Assert.Equal(["call", "calls", "host", "ms"], [labels[0], counts[0], hosts[0], ms[0]]);
            int busy = Array.FindIndex(labels, l => l.StartsWith("update of behaviour \"Busy\"", StringComparison.Ordinal));
            // Rejects both -1, when the row is missing, and 0, which is the heading. The column's
            // text is the failure message.
            Assert.True(busy > 0, overlay.labelText.Value);
            Assert.Equal(3 * int.Parse(counts[busy], CultureInfo.InvariantCulture), int.Parse(hosts[busy], CultureInfo.InvariantCulture));
            Assert.InRange(int.Parse(counts[busy], CultureInfo.InvariantCulture), 30, 31);
            Assert.Matches(@"^\d+\.\d\d$", ms[busy]);
            Assert.Equal(labels.Length, counts.Length);
            Assert.Matches(@"^last \d+ frames: mean \d+\.\d ms, worst \d+\.\d ms; collections: \d+ young \(blue\), \d+ full \(red\)$", overlay.framesText!.Value);
            // the background, two lines and a bar a frame: the frames since F4 up to the last frame's draw
            Assert.Equal((3 + profiler.FrameCount - 1) * 4, overlay.graph!.Mesh.VertexCount);

            _run.Player.Input.ReportKeyTap(KeyCode.F4);
            _run.Step();

            Assert.False(overlay.IsShown);
            Assert.False(overlay.panel.ActiveSelf);
            Assert.Null(ScriptProfiler.Active);
        }
        finally
        {
            // Runs also when an assertion failed with the overlay still shown; the step gives the
            // engine one more frame after the removal.
            EngineObject.Destroy(overlay.SceneObject);
            _run.Step();
        }
    }

    /// <summary>Makes the runtime collect fully during one frame.</summary>
    private sealed class CollectsOnFrame : Component
    {
        public int frame;

        protected internal override void Update()
        {
            // A blocking collection is over before Update returns, so it falls inside this frame.
            // The equality test keeps it from repeating in later frames.
            if (Time.FrameCount == frame)
                GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        }
    }
}
