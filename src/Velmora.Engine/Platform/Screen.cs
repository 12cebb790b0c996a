namespace Velmora.Engine;

/// <summary>The drawable area and the screen's sleep setting.</summary>
public static class Screen
{
    /// <summary>Value of <see cref="SleepTimeout"/> that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    public static int Width => Player.Require().Backend.ScreenWidth;

    public static int Height => Player.Require().Backend.ScreenHeight;

    /// <summary>
    /// Pixels per UI unit on canvases laid out in pixels (those without a reference resolution, which scale
    /// with the screen instead): <see cref="UiScaleOverride"/> when set, else the display's scale factor, so
    /// such UI keeps its size on a high-density display.
    /// </summary>
    public static float UiScale => UiScaleOverride > 0 ? UiScaleOverride : Player.Current?.Backend.DisplayScale ?? 1f;

    /// <summary>A fixed UI scale that replaces the display's; 0 (the default) follows the display.</summary>
    public static float UiScaleOverride { get; set; }

    /// <summary>Seconds of inactivity before the screen dims; <see cref="NeverSleep"/> keeps it on.</summary>
    public static int SleepTimeout { get; set; } = -2;
}
