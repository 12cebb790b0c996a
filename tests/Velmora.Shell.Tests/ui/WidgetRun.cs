using System.Numerics;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.UI;

/// <summary>
/// A headless player on a manual clock with one overlay canvas (one unit per pixel, origin at the
/// bottom-left of the screen) and an event system, for widget tests. Frames last 1/16 s, a step the
/// clocks add up exactly. Pointer helpers report the mouse as the window would, one frame each.
/// </summary>
internal sealed class WidgetRun : IDisposable
{
    public const double FrameSeconds = 1 / 16.0;

    public WidgetRun(int width = 400, int height = 300, IPlatformBackend? backend = null)
    {
        Logs = new LogCapture();
        Backend = backend ?? new HeadlessBackend(width, height);
        Player = new Player(Backend, new ManualClock());
        Canvas = new SceneObject("Canvas", useRectTransform: true).AddComponent<Canvas>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public Player Player { get; }

    public IPlatformBackend Backend { get; }

    public LogCapture Logs { get; }

    public Canvas Canvas { get; }

    /// <summary>Adds an object with a component to the parent (the canvas when none), centred at (x, y) of the parent's rectangle from its bottom-left.</summary>
    public T Add<T>(string name, float x, float y, float width, float height, Component? parent = null) where T : Component, new()
    {
        var obj = new SceneObject(name, useRectTransform: true);
        obj.Transform.SetParent((parent ?? Canvas).Transform, worldPositionStays: false);
        var rect = obj.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return obj.AddComponent<T>();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Player.Step(FrameSeconds);
    }

    public void MoveTo(float x, float y)
    {
        Player.Input.ReportMousePosition(new Vector2(x, y));
        Step();
    }

    public void Press(float x, float y)
    {
        Player.Input.ReportMousePosition(new Vector2(x, y));
        Player.Input.ReportMouseButton(0, true);
        Step();
    }

    public void Release(float x, float y)
    {
        Player.Input.ReportMousePosition(new Vector2(x, y));
        Player.Input.ReportMouseButton(0, false);
        Step();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    /// <summary>The last frame rasterised.</summary>
    public Texture2D Capture() => ((HeadlessBackend)Backend).CaptureFrame();

    /// <summary>Empties the sprite widgets' process-wide atlas and sprite caches.</summary>
    public static void ForgetSprites()
    {
        UISprite.mAllAtlas.Clear();
        UISprite.mAllSprites.Clear();
    }

    public void Dispose()
    {
        Player.Dispose();
        Logs.Dispose();
        ForgetSprites();
    }
}
