namespace Velmora.Engine.Raylib;

/// <summary>
/// Where the window was and how big, in screen coordinates, and whether it was fullscreen: kept between
/// runs. The size is the windowed one also while fullscreen, so leaving fullscreen comes back to it.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    // this much of the window's top strip must lie on a monitor for the player to reach and drag it
    private const int GrabWidth = 64;
    private const int GrabHeight = 24;

    /// <summary>
    /// This placement made usable on these monitors: the size at least the minimum and at most the largest
    /// monitor's; a window whose top strip is on no monitor (one unplugged since, or a position of garbage)
    /// centred on the first monitor. Without monitors to go by, the size alone is checked.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<MonitorArea> monitors)
    {
        int maxWidth = monitors.Count == 0 ? int.MaxValue : Math.Max(MinWidth, monitors.Max(m => m.Width));
        int maxHeight = monitors.Count == 0 ? int.MaxValue : Math.Max(MinHeight, monitors.Max(m => m.Height));
        int width = Math.Clamp(Width, MinWidth, maxWidth);
        int height = Math.Clamp(Height, MinHeight, maxHeight);
        var fitted = this with { Width = width, Height = height };
        if (monitors.Count == 0 || monitors.Any(m => fitted.ReachableOn(m)))
            return fitted;
        var first = monitors[0];
        return fitted with
        {
            Width = Math.Min(width, first.Width),
            Height = Math.Min(height, first.Height),
            X = first.X + Math.Max(0, (first.Width - Math.Min(width, first.Width)) / 2),
            Y = first.Y + Math.Max(0, (first.Height - Math.Min(height, first.Height)) / 2),
        };
    }

    private bool ReachableOn(MonitorArea monitor)
    {
        long left = Math.Max((long)X, monitor.X);
        long right = Math.Min((long)X + Width, (long)monitor.X + monitor.Width);
        long top = Math.Max((long)Y, monitor.Y);
        long bottom = Math.Min((long)Y + GrabHeight, (long)monitor.Y + monitor.Height);
        return right - left >= Math.Min(GrabWidth, Width) && bottom - top >= GrabHeight;
    }
}
