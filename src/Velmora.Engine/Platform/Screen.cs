namespace Velmora.Engine;

/// <summary>The drawable area and the screen's sleep setting.</summary>
public static class Screen
{
    /// <summary>Value of <see cref="SleepTimeout"/> that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    public static int Width => Player.Require().Backend.ScreenWidth;

    public static int Height => Player.Require().Backend.ScreenHeight;

    /// <summary>Seconds of inactivity before the screen dims; <see cref="NeverSleep"/> keeps it on.</summary>
    public static int SleepTimeout { get; set; } = -2;
}
