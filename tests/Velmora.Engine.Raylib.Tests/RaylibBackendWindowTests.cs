/*
 * Drives RaylibBackend with a real window: presents a known scene, captures the frame and compares
 * single pixels with colours worked out from the scene's coordinates. Scene and Quadrants build
 * the input, and AssertPixel reads the capture, where y counts down from the top as it does in the
 * draw list. The two tests split on DISPLAY: one needs it set, the other needs it missing.
 */
using System.Numerics;

namespace Velmora.Engine.Raylib.Tests;

/// <summary>Opens the real window; runs where a display exists (xvfb-run -a in CI).</summary>
public class RaylibBackendWindowTests
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Green = new(0, 255, 0);
    private static readonly Color32 Blue = new(0, 0, 255);
    private static readonly Color32 Yellow = new(255, 255, 0);
    private static readonly Color32 Magenta = new(255, 0, 255);
    private static readonly Color32 Background = new(0, 0, 51);

    [SkippableFact]
    public void Presents_coloured_textured_and_clipped_triangles_and_captures_them_top_row_first()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run -a)");
        var logged = new List<string>();
        var previousSink = EngineLog.Sink;
        // The sink is shared by the whole process, so the finally block puts the previous one back
        // even when an assertion fails.
        EngineLog.Sink = new ListLogSink(logged);
        try
        {
            using var backend = new RaylibBackend(new RaylibBackendOptions { Width = 640, Height = 360, Title = "Velmora test" });
            Assert.DoesNotContain(logged, line => line.StartsWith("Error"));
            // A machine without sound may fall back to the silent device, but then exactly one
            // warning must mention audio.
            if (backend.Audio is SilentAudioDevice)
                Assert.Single(logged, line => line.StartsWith("Warning") && line.Contains("audio"));
            Assert.Equal((640, 360), (backend.ScreenWidth, backend.ScreenHeight));
            // The first backend is still open here, so a second one in the same process must be
            // refused.
            Assert.Throws<InvalidOperationException>(() => new RaylibBackend());

            var events = new RecordingPlatformEvents();
            backend.PollEvents(new InputState(), events);
            Assert.DoesNotContain("quit", events.Events);

            var texture = Quadrants();
            var list = Scene(texture);
            backend.Present(list);
            var frame = backend.CaptureFrame();

            Assert.Equal((640, 360), (frame.Width, frame.Height));
            AssertPixel(frame, 5, 5, Background);
            AssertPixel(frame, 70, 50, Red);
            AssertPixel(frame, 190, 50, Green);
            // half-transparent white over the background
            AssertPixel(frame, 310, 50, new Color32(128, 128, 153), tolerance: 3);
            // The quad spans 100 pixels each way, so each texel of the 2x2 texture covers 50x50:
            // (45, 145) falls in texel (0, 0), red, and (95, 195) in texel (1, 1), yellow.
            AssertPixel(frame, 45, 145, Red);
            AssertPixel(frame, 95, 145, Green);
            AssertPixel(frame, 45, 195, Blue);
            AssertPixel(frame, 95, 195, Yellow);
            // The clip covers x 260 to 310 and y 120 to 170. The next two points lie inside the
            // magenta rectangle but left of the clip and below it, so they keep the background.
            AssertPixel(frame, 285, 145, Magenta);
            AssertPixel(frame, 250, 145, Background);
            AssertPixel(frame, 285, 200, Background);
            // colours blend across the mesh from its red left edge to its blue right edge
            AssertPixel(frame, 500, 170, new Color32(128, 0, 128), tolerance: 6);
            AssertPixel(frame, 20, 340, Yellow);

            // The same texture object is changed and applied, so the second frame shows whether
            // new pixels reach a texture already on the device.
            texture.SetPixel(0, 0, Color32.White);
            texture.Apply();
            backend.Present(Scene(texture));
            var second = backend.CaptureFrame();

            AssertPixel(second, 45, 145, Color32.White);
            AssertPixel(second, 95, 145, Green);
        }
        finally
        {
            EngineLog.Sink = previousSink;
        }
    }

    [SkippableFact]
    public void Without_a_display_the_backend_refuses_cleanly_instead_of_crashing_the_process()
    {
        Skip.IfNot(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "a display is present");

        var error = Assert.Throws<InvalidOperationException>(() => new RaylibBackend());

        Assert.Contains("display", error.Message);
    }

    private static DrawList Scene(Texture2D texture)
    {
        var list = new DrawList { ClearColor = Background.ToColor() };
        list.AddRect(20, 20, 100, 60, Red);
        list.AddRect(140, 20, 100, 60, Green);
        // Alpha 128 is about half: over (0, 0, 51) red becomes 128, and blue 128 + 51 × 127 / 255,
        // about 153.
        list.AddRect(260, 20, 100, 60, new Color32(255, 255, 255, 128));
        list.AddQuad(texture, new(20, 120), new(120, 120), new(120, 220), new(20, 220),
            new(0, 0), new(1, 0), new(1, 1), new(0, 1), Color32.White);
        list.PushClip(new RectInt(260, 120, 50, 50));
        list.AddRect(240, 100, 200, 200, Magenta);
        list.PopClip();
        // The point checked at x = 500 is midway between the red edge at 400 and the blue edge at
        // 600, hence (128, 0, 128).
        Vertex[] mesh =
        [
            new(new Vector2(400, 120), Vector2.Zero, Red),
            new(new Vector2(600, 120), Vector2.Zero, Blue),
            new(new Vector2(600, 220), Vector2.Zero, Blue),
            new(new Vector2(400, 220), Vector2.Zero, Red),
        ];
        // The mesh lies outside the clip pushed earlier, so it shows only if PopClip took effect.
        list.AddTriangles(null, mesh, [0, 1, 2, 0, 2, 3]);
        // near the bottom edge, so a capture read bottom row first would show it at the top
        list.AddRect(10, 330, 40, 20, Yellow);
        return list;
    }

    private static Texture2D Quadrants()
    {
        // Point filtering keeps neighbouring texels from mixing, which lets the quadrant colours
        // be compared with no tolerance.
        var texture = new Texture2D(2, 2, "quadrants") { PointFilter = true };
        texture.SetPixel(0, 0, Red);
        texture.SetPixel(1, 0, Green);
        texture.SetPixel(0, 1, Blue);
        texture.SetPixel(1, 1, Yellow);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// The tolerance applies to each channel separately, and alpha is not compared.
    /// </summary>
    private static void AssertPixel(Texture2D frame, int x, int y, Color32 expected, int tolerance = 0)
    {
        var actual = frame.GetPixel(x, y);
        bool close = Math.Abs(actual.R - expected.R) <= tolerance
            && Math.Abs(actual.G - expected.G) <= tolerance
            && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(close, $"pixel ({x}, {y}) is {actual}, expected {expected} within {tolerance}");
    }
}
