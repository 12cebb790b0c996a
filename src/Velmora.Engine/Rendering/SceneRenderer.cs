namespace Velmora.Engine;

/// <summary>Builds the draw list from the scene's cameras and canvases, in their order.</summary>
public sealed class SceneRenderer(Player player) : ISceneRenderer
{
    public Player Player { get; } = player;

    public void Build(DrawList drawList, int screenWidth, int screenHeight)
    {
    }
}
