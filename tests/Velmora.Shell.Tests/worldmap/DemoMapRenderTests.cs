/*
 * Renders the demo map without a window and judges the result in two ways: by the pixels of a
 * captured frame, and by the order of textures in the player's draw list. Each test also hands its
 * frame to Keep, which writes it out only when the environment variable names a folder.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Shell.Tests.WorldMap;

/// <summary>The demo map drawn headless: the window of tiles covers the whole screen at both zoom levels.</summary>
public sealed class DemoMapRenderTests
{
    // set to a folder to keep the rendered frames (for looking at the art)
    private static readonly string? s_keepFrames = Environment.GetEnvironmentVariable("VELMORA_MAP_FRAMES");

    [Theory]
    [InlineData(256f, -229f, -10f)]
    [InlineData(256f, -229f, -6f)]
    [InlineData(180f, -140f, -10f)]
    [InlineData(300f, -400f, -8.9f)]
    [InlineData(217f, -32.5f, -12f)]
    [InlineData(125f, -452.5f, -12f)]
    [InlineData(41f, -201.5f, -12f)]
    [InlineData(217f, -79.5f, -12f)]
    [InlineData(118f, -104f, -7f)]
    public void Over_land_no_pixel_shows_the_background(float x, float y, float z)
    {
        using var run = new MapRun();
        // Magenta serves as a marker: a sampled pixel of exactly this colour counts as a gap
        // between tiles.
        run.Camera.BackgroundColor = new Color(1, 0, 1);
        run.MoveCamera(x, y, z);

        var frame = run.Backend.CaptureFrame();
        Keep(frame, $"land_{x}_{y}_{z}");
        int holes = 0;
        // Sampling every second pixel both ways reads 230,400 of the 921,600 pixels at 1280 x 720.
        for (int py = 0; py < frame.Height; py += 2)
        {
            for (int px = 0; px < frame.Width; px += 2)
            {
                var p = frame.GetPixel(px, py);
                if (p.R == 255 && p.G == 0 && p.B == 255)
                    holes++;
            }
        }
        Assert.Equal(0, holes);
    }

    [Fact]
    public void Tiles_then_units_then_figures_then_the_overlay_draw_in_that_order()
    {
        using var run = new MapRun();
        // The tile and the tribe "17" match the player's own city and the ally in DemoUnits, so
        // change them together.
        run.Map.InitMyCityInfo(WorldMapPosUtil.GetTileID(125, 530), "17");
        foreach (var unit in DemoUnits.AroundTheCapital())
            run.Map.AddUnit(unit);
        run.Step(3);
        var frame = run.Backend.CaptureFrame();
        Keep(frame, "units");

        var map = SpriteAltasManager.GetInstance().mapAltas!.Texture;
        var figures = SpriteFrameAnimation.mAllAtlas.Single(a => a.Name == "bigmapnpc").Texture;
        var overlay = SpriteFrameAnimation.mAllAtlas.Single(a => a.Name == "uibigmap").Texture;
        var order = run.Shell.Player.DrawList.Batches.Select(b => b.Texture).ToList();
        // IndexOf gives -1 for a texture that was not drawn, so the comparison below also fails
        // when figures or overlay are missing.
        int firstFigure = order.IndexOf(figures);
        int firstOverlay = order.IndexOf(overlay);
        Assert.True(firstFigure > 0 && firstOverlay > firstFigure, $"figures at batch {firstFigure}, overlay at {firstOverlay}");
        Assert.DoesNotContain(map, order.Skip(firstFigure));
        Assert.DoesNotContain(figures, order.Skip(firstOverlay));
    }

    private static void Keep(Texture2D frame, string name)
    {
        if (s_keepFrames is null)
            return;
        Directory.CreateDirectory(s_keepFrames);
        File.WriteAllBytes(Path.Combine(s_keepFrames, name + ".png"), frame.EncodeToPng());
    }
}
