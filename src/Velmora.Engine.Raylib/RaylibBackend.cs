using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable window drawn with rlgl, keyboard and mouse input, the sound card.
/// The player paces frames, so vsync is off, and the window library's own frame end (which would poll
/// input a second time, sleep, and grab screenshots on F12) is never called: input is polled once in
/// <see cref="PollEvents"/>, the frame shown in <see cref="Present"/>.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    // The window library keeps one window in global state.
    private static bool s_windowOpen;
    private readonly TextureCache _textures = new(new RlglTextureUploader());
    private readonly RlglDrawListRenderer _renderer;
    private readonly RaylibInputReader _input = new();
    private readonly WindowEventWatcher _windowEvents;
    private DrawList? _lastFrame;
    private bool _disposed;

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        options ??= new RaylibBackendOptions();
        if (s_windowOpen)
            throw new InvalidOperationException("A window is open already; dispose its backend before opening another.");
        RaylibLog.Install();
        if (!DisplayProbe.CanOpenWindow())
            throw new InvalidOperationException(
                $"Cannot open the window: no display is reachable (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}').");
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("Cannot open the window: the window system refused it (see the log above).");
        s_windowOpen = true;
        DisableVsync();
        // Escape is a game key, not the window's way out.
        Rl.SetExitKey(KeyboardKey.Null);
        _renderer = new RlglDrawListRenderer(_textures);
        _windowEvents = new WindowEventWatcher();
        ReadScreenSize();
        Audio = RaylibAudioDevice.OpenOrSilent();
    }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The GL drivers this runs on do not tell; 0 means unknown.</summary>
    public int GraphicsMemoryMB => 0;

    public IAudioDevice Audio { get; }

    public void PollEvents(InputState input, IPlatformEvents events)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Rl.PollInputEvents();
        ReadScreenSize();
        _windowEvents.Poll(events);
        _input.Read(input, ScreenWidth, ScreenHeight);
    }

    public void Present(DrawList drawList)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _lastFrame = drawList;
        if (Rl.IsWindowMinimized())
            return;
        _renderer.Draw(drawList, ScreenWidth, ScreenHeight);
        Rl.SwapScreenBuffer();
        _textures.EndFrame();
    }

    /// <summary>
    /// Draws the last presented list again into the back buffer and reads it: after a swap the back
    /// buffer's content is undefined, and the draw list still holds the frame until the next one starts.
    /// </summary>
    public unsafe Texture2D CaptureFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_lastFrame is null)
            return new Texture2D(ScreenWidth, ScreenHeight, "Capture");
        _renderer.Draw(_lastFrame, ScreenWidth, ScreenHeight);
        var image = Rl.LoadImageFromScreen();
        try
        {
            var capture = new Texture2D(image.Width, image.Height, "Capture");
            new ReadOnlySpan<byte>(image.Data, capture.Pixels.Length).CopyTo(capture.Pixels);
            capture.Apply();
            return capture;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        (Audio as IDisposable)?.Dispose();
        _textures.Clear();
        Rl.CloseWindow();
        s_windowOpen = false;
    }

    private void ReadScreenSize()
    {
        // A minimised window can report a zero-sized framebuffer; the last real size stays in use.
        int width = Rl.GetRenderWidth(), height = Rl.GetRenderHeight();
        if (width > 0 && height > 0)
        {
            ScreenWidth = width;
            ScreenHeight = height;
        }
    }

    private static void DisableVsync()
    {
        // The library sets the swap interval to 0 only when it clears a vsync it set itself; left alone,
        // the interval is the driver's default, often 1.
        Rl.SetWindowState(ConfigFlags.VSyncHint);
        Rl.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
