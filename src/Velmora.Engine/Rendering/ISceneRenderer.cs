namespace Velmora.Engine;

/// <summary>Turns the scene into the frame's draw list.</summary>
public interface ISceneRenderer
{
    void Build(DrawList drawList, int screenWidth, int screenHeight);
}
