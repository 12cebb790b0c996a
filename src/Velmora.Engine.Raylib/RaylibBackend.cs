using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable window drawn with rlgl, keyboard and mouse input, the sound card.
/// F11 or Alt+Enter switch it between a window and borderless fullscreen; its size, position and
/// fullscreen state are kept between runs when the options name a file for them. On a high-density
/// display the window is sized in the display's points and draws in its pixels.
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
    private readonly string? _placementFile;
    private DrawList? _lastFrame;
    private bool _disposed;
    // the window's own place and size: kept while fullscreen, so leaving it comes back here
    private WindowPlacement _windowed;

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        options ??= new RaylibBackendOptions();
        if (s_windowOpen)
            throw new InvalidOperationException("A window is open already; dispose its backend before opening another.");
        RaylibLog.Install();
        if (!DisplayProbe.CanOpenWindow())
            throw new InvalidOperationException(
                $"Cannot open the window: no display is reachable (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}').");
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow;
        if (options.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        _placementFile = options.PlacementFile;
        var saved = _placementFile is null ? null : WindowPlacementFile.Load(_placementFile);
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(saved?.Width ?? options.Width, saved?.Height ?? options.Height, options.Title);
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("Cannot open the window: the window system refused it (see the log above).");
        s_windowOpen = true;
        Rl.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        DisableVsync();
        _windowed = CurrentPlacement();
        if (saved is not null)
            Restore(saved.FitTo(Monitors()));
        // Escape is a game key, not the window's way out.
        Rl.SetExitKey(KeyboardKey.Null);
        _renderer = new RlglDrawListRenderer(_textures);
        _windowEvents = new WindowEventWatcher();
        ReadScreenSize();
        Audio = RaylibAudioDevice.OpenOrSilent();
    }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The display's scale factor: pixels per point of the monitor the window is on (1 on ordinary displays).</summary>
    public float DisplayScale { get; private set; } = 1f;

    /// <summary>The window covers its monitor without borders.</summary>
    public bool IsFullscreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's windowed place and size and whether it is fullscreen now: what the next run opens with.</summary>
    public WindowPlacement Placement => _windowed with { Fullscreen = IsFullscreen };

    /// <summary>The GL drivers this runs on do not tell; 0 means unknown.</summary>
    public int GraphicsMemoryMB => 0;

    public IAudioDevice Audio { get; }

    public void PollEvents(InputState input, IPlatformEvents events)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Rl.PollInputEvents();
        bool altDown = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        if (FullscreenShortcut.IsPressed(Rl.IsKeyPressed(KeyboardKey.F11), Rl.IsKeyPressed(KeyboardKey.Enter), altDown))
            ToggleFullscreen();
        if (!IsFullscreen && !Rl.IsWindowMinimized())
            _windowed = CurrentPlacement();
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

    /// <summary>Switches between the window and borderless fullscreen on the window's monitor.</summary>
    public void ToggleFullscreen()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IsFullscreen)
            _windowed = CurrentPlacement();
        Rl.ToggleBorderlessWindowed();
        ReadScreenSize();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_placementFile is not null)
            WindowPlacementFile.Save(_placementFile, Placement);
        // the window library keeps its mode flags past the window; the next window must not start from them
        if (IsFullscreen)
            Rl.ToggleBorderlessWindowed();
        (Audio as IDisposable)?.Dispose();
        _textures.Clear();
        Rl.CloseWindow();
        s_windowOpen = false;
    }

    private void ReadScreenSize()
    {
        // read once a frame here: every canvas laid out in pixels asks for it
        float scale = Rl.GetWindowScaleDPI().X;
        DisplayScale = float.IsFinite(scale) && scale > 0 ? scale : 1f;
        // A minimised window can report a zero-sized framebuffer; the last real size stays in use.
        int width = Rl.GetRenderWidth(), height = Rl.GetRenderHeight();
        if (width > 0 && height > 0)
        {
            ScreenWidth = width;
            ScreenHeight = height;
        }
    }

    private void Restore(WindowPlacement placement)
    {
        if (Rl.GetScreenWidth() != placement.Width || Rl.GetScreenHeight() != placement.Height)
            Rl.SetWindowSize(placement.Width, placement.Height);
        Rl.SetWindowPosition(placement.X, placement.Y);
        _windowed = placement with { Fullscreen = false };
        if (placement.Fullscreen)
            ToggleFullscreen();
    }

    private static WindowPlacement CurrentPlacement()
    {
        var position = Rl.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight(), Fullscreen: false);
    }

    private static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        for (int i = 0; i < Rl.GetMonitorCount(); i++)
        {
            var position = Rl.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)position.X, (int)position.Y, Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i)));
        }
        return monitors;
    }

    private static void DisableVsync()
    {
        // The library sets the swap interval to 0 only when it clears a vsync it set itself; left alone,
        // the interval is the driver's default, often 1.
        Rl.SetWindowState(ConfigFlags.VSyncHint);
        Rl.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
