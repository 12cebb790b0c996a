/*
 * Starts a headless game told to exit at a given start-up moment and checks that it quits in
 * exactly that frame. Each test installs its own package before the host starts, steps the game by
 * hand with StepUntilQuit and removes the package in a finally block, because the package path is
 * shared by the whole test run. The second test also listens to a static event to learn in which
 * frame the map started.
 */
using Velmora.DevServer;
using Velmora.EndToEnd.Infrastructure;
using Velmora.Engine;
using Velmora.Hosting;
using Velmora.Settings;

namespace Velmora.EndToEnd;

/// <summary>The run ends at the start-up moment it is told to: the first frame, or the world map's first frame.</summary>
public sealed class StartupExitTests
{
    /// <summary>
    /// Keeps a run that never quits from looping forever; at 1/30 s a step it allows 100 s of game
    /// time.
    /// </summary>
    private const int FrameLimit = 3000;

    /// <summary>
    /// The script is a bare newline, so the exit cannot depend on anything the game's scripts do.
    /// </summary>
    [Fact]
    public void First_frame_ends_the_run_after_the_first_presented_frame()
    {
        using var data = new TempFolder();
        InstalledPackage.Pack(new Dictionary<string, string> { ["lua/Main.lua"] = "\n" });
        try
        {
            using var host = GameHost.Start(Settings(data, StartupExit.FirstFrame), new HeadlessBackend(), new ManualClock());

            Assert.Equal(1, StepUntilQuit(host));
        }
        finally
        {
            InstalledPackage.Remove();
        }
    }

    /// <summary>
    /// Swaps the demo's Main.lua for one that only loads the world map, so the map comes up without
    /// login or menus.
    /// </summary>
    [Fact]
    public void Map_ends_the_run_in_the_frame_the_map_first_shows()
    {
        using var data = new TempFolder();
        using var content = new TempFolder();
        Folders.Copy(RepositoryContent.Find() ?? throw new DirectoryNotFoundException("no content/ above the tests"), content.Path);
        File.WriteAllText(Path.Combine(content.Path, "lua", "Main.lua"), """
            local ResourceManager = luanet.import_type("ResourceManager")
            function awake()
                ResourceManager.Instance:LoadTemplateAutoInstantiate("bigmap", "WorldMap")
            end
            """);
        InstalledPackage.PackFolder(content.Path);
        // Stays -1 if the map never starts, which the later check for a frame above 1 turns into a
        // failure.
        int mapStartedIn = -1;
        void OnStarted(WorldMapManager map) => mapStartedIn = Player.Require().Time.FrameCount;
        WorldMapManager.Started += OnStarted;
        try
        {
            using var host = GameHost.Start(Settings(data, StartupExit.Map), new HeadlessBackend(), new ManualClock());

            int frames = StepUntilQuit(host);

            Assert.True(frames < FrameLimit, "the run did not end");
            Assert.True(mapStartedIn > 1, $"the map started in frame {mapStartedIn}");
            // The last frame run is the one in which the map started: no frame follows it.
            Assert.Equal(mapStartedIn, host.Player.Time.FrameCount);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test.
            WorldMapManager.Started -= OnStarted;
            InstalledPackage.Remove();
        }
    }

    // the package and the update host answer on other threads: the frames leave them a moment
    private static int StepUntilQuit(GameHost host)
    {
        int stepped = 0;
        while (!host.Player.HasQuit && stepped < FrameLimit)
        {
            // Counted before the step, so the frame that quits is included: a quit in the first
            // frame returns 1.
            stepped++;
            host.Player.Step(1 / 30.0);
            Thread.Sleep(1);
        }
        return stepped;
    }
    /// <summary>
    /// Packages are signed with the test key, so its public half is given here as trusted.
    /// </summary>
    private static LaunchSettings Settings(TempFolder data, string moment) => new()
    {
        Headless = true, Data = data.Path, LogLevel = LogType.Error, Package = InstalledPackage.Path, TrustedKeys = TestKey.PublicPath, ExitAfter = moment,
    };
}
