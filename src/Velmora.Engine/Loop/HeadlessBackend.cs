namespace Velmora.Engine;

/// <summary>No window: input comes from whoever reports it, frames are kept and rasterised in software on request.</summary>
public sealed class HeadlessBackend(int width = 1280, int height = 720) : IPlatformBackend
{
    private DrawList? _lastFrame;

    public int ScreenWidth { get; set; } = width;

    public int ScreenHeight { get; set; } = height;

    /// <summary>The display's scale factor the run pretends to have (1 unless a test sets a high-density one).</summary>
    public float DisplayScale { get; set; } = 1f;

    public int GraphicsMemoryMB => 0;

    public IAudioDevice Audio { get; } = new SilentAudioDevice();

    public int FramesPresented { get; private set; }

    public void PollEvents(InputState input, IPlatformEvents events)
    {
    }

    public void Present(DrawList drawList)
    {
        _lastFrame = drawList;
        FramesPresented++;
    }

    public Texture2D CaptureFrame()
    {
        var frame = new Texture2D(ScreenWidth, ScreenHeight, "Capture");
        if (_lastFrame is not null)
            SoftwareRasterizer.Draw(_lastFrame, frame);
        return frame;
    }

    public void Dispose()
    {
    }
}
