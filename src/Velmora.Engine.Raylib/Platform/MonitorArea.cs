namespace Velmora.Engine.Raylib;

/// <summary>A monitor's place on the desktop, in the window system's screen coordinates.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);
