using System.Numerics;
using Velmora.Engine;

namespace Velmora.Hosting;

/// <summary>
/// Draws the game's frame and, while the game has nothing on screen yet (the start-up states show no UI),
/// a dark backdrop with a sliding bar, so an open window reads as starting rather than hung. Any frame the
/// game draws itself is left exactly as the game drew it.
/// </summary>
public sealed class StartupBackdrop(ISceneRenderer game, FrameTime time) : ISceneRenderer
{
    private const double BarPeriodSeconds = 1.5;
    private static readonly Color32 s_top = new(26, 31, 46);
    private static readonly Color32 s_bottom = new(8, 10, 18);
    private static readonly Color32 s_bar = new(217, 166, 64);

    public void Build(DrawList drawList, int screenWidth, int screenHeight)
    {
        game.Build(drawList, screenWidth, screenHeight);
        if (drawList.Batches.Count > 0)
            return;
        Span<Vertex> background =
        [
            new(Vector2.Zero, Vector2.Zero, s_top),
            new(new Vector2(screenWidth, 0), Vector2.Zero, s_top),
            new(new Vector2(screenWidth, screenHeight), Vector2.Zero, s_bottom),
            new(new Vector2(0, screenHeight), Vector2.Zero, s_bottom),
        ];
        drawList.AddTriangles(null, background, [0, 1, 2, 0, 2, 3]);
        float barWidth = screenWidth / 6f;
        float phase = (float)(time.UnscaledTimeAsDouble % BarPeriodSeconds / BarPeriodSeconds);
        drawList.AddRect(phase * (screenWidth + barWidth) - barWidth, screenHeight * 0.8f, barWidth, 4, s_bar);
    }
}
