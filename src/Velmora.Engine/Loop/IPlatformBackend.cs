namespace Velmora.Engine;

/// <summary>What the player needs from a window system: events and input, drawing, sound and a screen capture.</summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>Drawable size in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>The display's scale factor: pixels per point (2 on a typical high-density display); 1 when it does not tell.</summary>
    float DisplayScale => 1f;

    /// <summary>Graphics memory in MB, 0 when unknown.</summary>
    int GraphicsMemoryMB { get; }

    IAudioDevice Audio { get; }

    /// <summary>Reads window events into the input and the event sink; called once at the start of each frame.</summary>
    void PollEvents(InputState input, IPlatformEvents events);

    /// <summary>Draws the frame's list and shows it.</summary>
    void Present(DrawList drawList);

    /// <summary>The last presented frame as an RGBA texture.</summary>
    Texture2D CaptureFrame();
}
