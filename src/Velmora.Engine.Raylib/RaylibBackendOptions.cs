namespace Velmora.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record RaylibBackendOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Velmora";

    /// <summary>Asks for 4x multisampled edges.</summary>
    public bool Msaa { get; init; }
}
