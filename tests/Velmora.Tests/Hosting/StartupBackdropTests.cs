/*
 * Checks that StartupBackdrop fills in only for a wrapped renderer that draws nothing. A small
 * fake renderer plays the game, either empty or with one rectangle, and the resulting draw list is
 * rasterized or compared.
 */
using Velmora.Engine;
using Velmora.Hosting;

namespace Velmora.Tests.Hosting;

public sealed class StartupBackdropTests
{
    private sealed class GameDrawing(bool drawsSomething) : ISceneRenderer
    {
        public void Build(DrawList drawList, int screenWidth, int screenHeight)
        {
            if (drawsSomething)
                drawList.AddRect(10, 10, 20, 20, new Color32(200, 0, 0));
        }
    }

    [Fact]
    public void A_frame_the_game_leaves_empty_gets_a_backdrop_that_is_not_one_colour()
    {
        var drawList = new DrawList();

        new StartupBackdrop(new GameDrawing(false), new FrameTime()).Build(drawList, 64, 36);

        var frame = new Texture2D(64, 36);
        SoftwareRasterizer.Draw(drawList, frame);
        // Index i walks the frame row by row: 65 is pixel (1, 1).
        var colours = Enumerable.Range(0, 64 * 36).Select(i => frame.GetPixel(i % 64, i / 64)).Distinct().Count();
        Assert.True(colours > 1, "the backdrop is one colour");
    }

    [Fact]
    public void A_frame_the_game_draws_is_left_as_the_game_drew_it()
    {
        var alone = new DrawList();
        // The fake's output without the wrapper is the reference; batches and vertices must both
        // match it, so anything added before or after the game's drawing fails.
        new GameDrawing(true).Build(alone, 64, 36);
        var wrapped = new DrawList();

        new StartupBackdrop(new GameDrawing(true), new FrameTime()).Build(wrapped, 64, 36);

        Assert.Equal(alone.Batches, wrapped.Batches);
        Assert.Equal(alone.Vertices.ToArray(), wrapped.Vertices.ToArray());
    }
}
