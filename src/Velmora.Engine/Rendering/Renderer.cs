namespace Velmora.Engine;

/// <summary>
/// A component that cameras draw. Within a camera, renderers draw by sorting layer, then sorting
/// order, then their order in the scene.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Adds this renderer's triangles for one camera view.</summary>
    internal abstract void Draw(DrawList drawList, in ScreenProjection view);
}
