namespace Velmora.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record RaylibBackendOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Velmora";

    /// <summary>Asks for 4x multisampled edges.</summary>
    public bool Msaa { get; init; }

    /// <summary>
    /// The file that keeps the window's size, position and fullscreen state between runs
    /// (<see cref="WindowPlacementFile"/>); none opens at the default size every time.
    /// </summary>
    public string? PlacementFile { get; init; }
}
