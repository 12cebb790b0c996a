/*
 * Opens real windows through RaylibBackend and checks their size, position and fullscreen state,
 * both live and across a restart. The backends of one test share a placement file in a scratch
 * folder, so what one leaves on closing is what the next opens with. Window changes are followed
 * by PollEvents before sizes are read back. Each test first skips itself when there is no display.
 */
using Rl = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib.Tests;

/// <summary>
/// The window a player expects: it switches to fullscreen and back, and opens where and as it was left,
/// fullscreen included. Runs where a display exists (xvfb-run -a in CI).
/// </summary>
public sealed class WindowComfortTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-window-").FullName;

    /// <summary>
    /// The tests dispose their backends before they return, so the placement file is no longer in
    /// use when the folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PlacementFile => Path.Combine(_folder, WindowPlacementFile.FileName);

    private RaylibBackend Open() => new(new RaylibBackendOptions { Width = 640, Height = 360, Title = "Velmora test", PlacementFile = PlacementFile });

    /// <summary>
    /// Skip.If reports a skip by throwing, which only SkippableFact understands; under a plain Fact
    /// it would count as a failure.
    /// </summary>
    private static void SkipWithoutDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run -a)");

    [SkippableFact]
    public void Fullscreen_covers_the_monitor_and_leaving_it_brings_the_window_back_as_it_was()
    {
        SkipWithoutDisplay();
        using var backend = Open();
        int monitorWidth = Rl.GetMonitorWidth(Rl.GetCurrentMonitor()), monitorHeight = Rl.GetMonitorHeight(Rl.GetCurrentMonitor());
        Assert.False(backend.IsFullscreen);

        backend.ToggleFullscreen();
        backend.PollEvents(new InputState(), new RecordingPlatformEvents());

        Assert.True(backend.IsFullscreen);
        Assert.Equal((monitorWidth, monitorHeight), (backend.ScreenWidth, backend.ScreenHeight));
        // In fullscreen the placement still gives the windowed size, not the monitor's, so there
        // is something to go back to.
        Assert.Equal((640, 360), (backend.Placement.Width, backend.Placement.Height));
        Assert.True(backend.Placement.Fullscreen);

        backend.ToggleFullscreen();
        backend.PollEvents(new InputState(), new RecordingPlatformEvents());

        Assert.False(backend.IsFullscreen);
        Assert.Equal((640, 360), (backend.ScreenWidth, backend.ScreenHeight));
    }

    [SkippableFact]
    public void The_window_opens_where_and_as_it_was_left_fullscreen_included()
    {
        SkipWithoutDisplay();
        using (var first = Open())
        {
            // The window is changed directly through Raylib, as a player's dragging would, so the
            // backend has to learn of it in the poll before it goes fullscreen.
            Rl.SetWindowSize(800, 500);
            Rl.SetWindowPosition(40, 30);
            first.PollEvents(new InputState(), new RecordingPlatformEvents());
            first.ToggleFullscreen();
        }
        // Read only after the first backend is disposed. The file holds the windowed bounds
        // together with the fullscreen flag.
        var kept = WindowPlacementFile.Load(PlacementFile);
        Assert.Equal(new WindowPlacement(40, 30, 800, 500, Fullscreen: true), kept);

        using (var second = Open())
        {
            Assert.True(second.IsFullscreen);
            // This window has been fullscreen since it opened, so the 800x500 it returns to can
            // only come from the file.
            second.ToggleFullscreen();
            second.PollEvents(new InputState(), new RecordingPlatformEvents());

            Assert.Equal((800, 500), (second.ScreenWidth, second.ScreenHeight));
            Assert.Equal(new WindowPlacement(40, 30, 800, 500, false), second.Placement);
        }
    }

    [SkippableFact]
    public void A_window_left_off_every_monitor_opens_on_the_first_and_a_garbage_file_at_the_default()
    {
        SkipWithoutDisplay();
        WindowPlacementFile.Save(PlacementFile, new WindowPlacement(50_000, -50_000, 700, 400, false));
        using (var backend = Open())
        {
            var monitor = Rl.GetMonitorPosition(0);
            // Centred with its size kept: on a 1920x1080 monitor at (0, 0) this gives (610, 340).
            // The monitor must be at least 700x400, or the size would be cut down.
            Assert.Equal(((int)monitor.X + (Rl.GetMonitorWidth(0) - 700) / 2, (int)monitor.Y + (Rl.GetMonitorHeight(0) - 400) / 2), (backend.Placement.X, backend.Placement.Y));
            Assert.Equal((700, 400), (backend.ScreenWidth, backend.ScreenHeight));
        }

        // Text that cannot be parsed must not stop the window from opening; the size falls back to
        // the one in the options.
        File.WriteAllText(PlacementFile, "{ garbage");
        using (var backend = Open())
            Assert.Equal((640, 360), (backend.ScreenWidth, backend.ScreenHeight));
    }
}
