namespace Velmora.Engine.Raylib.Tests.Platform;

/// <summary>A kept window placement is used as it was when it still fits the monitors, and made to fit when it does not.</summary>
public class WindowPlacementTests
{
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, -200, 2560, 1440)];

    [Theory]
    // on the first monitor, on the second (above the first's top edge), straddling both: kept
    [InlineData(100, 80, 1280, 720, 100, 80, 1280, 720)]
    [InlineData(2100, -150, 1600, 900, 2100, -150, 1600, 900)]
    [InlineData(1500, 300, 1280, 720, 1500, 300, 1280, 720)]
    // a window left hanging off the right edge but with its title bar's left end still on screen: kept
    [InlineData(4400, 0, 1280, 720, 4400, 0, 1280, 720)]
    // off every monitor (a monitor unplugged since, or garbage): centred on the first
    [InlineData(9000, 9000, 1280, 720, 320, 180, 1280, 720)]
    [InlineData(-5000, 100, 800, 600, 560, 240, 800, 600)]
    [InlineData(100, 1070, 800, 600, 560, 240, 800, 600)]
    [InlineData(int.MinValue, int.MaxValue, 1280, 720, 320, 180, 1280, 720)]
    // sizes below the minimum, and above the largest monitor's, are brought into range
    [InlineData(10, 10, 5, -40, 10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight)]
    [InlineData(0, 0, 99999, 99999, 0, 0, 2560, 1440)]
    public void A_placement_is_fitted_to_the_monitors(int x, int y, int width, int height, int fitX, int fitY, int fitWidth, int fitHeight)
    {
        var fitted = new WindowPlacement(x, y, width, height, Fullscreen: true).FitTo(TwoMonitors);

        Assert.Equal(new WindowPlacement(fitX, fitY, fitWidth, fitHeight, Fullscreen: true), fitted);
    }

    [Fact]
    public void A_window_too_big_for_the_first_monitor_it_is_moved_to_fits_on_it()
    {
        var fitted = new WindowPlacement(-9000, 0, 2400, 1400, false).FitTo(TwoMonitors);

        Assert.Equal(new WindowPlacement(0, 0, 1920, 1080, false), fitted);
    }

    [Fact]
    public void Without_monitors_to_go_by_only_the_size_is_checked()
    {
        Assert.Equal(new WindowPlacement(-9000, 5, WindowPlacement.MinWidth, 700, false), new WindowPlacement(-9000, 5, 1, 700, false).FitTo([]));
    }

    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, true)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(true, true, true, true)]
    public void F11_or_Alt_and_Enter_switch_fullscreen(bool f11, bool enter, bool alt, bool switches)
    {
        Assert.Equal(switches, FullscreenShortcut.IsPressed(f11, enter, alt));
    }
}
