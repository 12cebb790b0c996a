using Velmora.Engine;

/// <summary>The object-free tree over the map, built to full depth at once.</summary>
public sealed class QuadGenerateTree
{
    public Bounds bound;
    public QuadGenerateNode root;

    public QuadGenerateTree(Bounds bound)
    {
        this.bound = bound;
        root = new QuadGenerateNode(bound, 0);
    }

    /// <summary>Every node the camera can see (the root always) asks the world map to redraw its window.</summary>
    public void TriggerMove(Camera camera) => root.TriggerMove(BoundExpand.ViewMatrix(camera), WorldMapManager.GetInstance());
}
