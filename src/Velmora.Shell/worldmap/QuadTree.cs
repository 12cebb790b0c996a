using Velmora.Engine;

/// <summary>A quad tree of map objects over a box of the map plane; a camera move marks the objects of the nodes in view as seen.</summary>
public sealed class QuadTree
{
    public Bounds bound;
    public QuadTreeNode root;

    public QuadTree(Bounds bound)
    {
        this.bound = bound;
        root = new QuadTreeNode(bound, 0, this);
    }

    public void InsertObj(QuadTreddData obj) => root.InsetObj(obj);

    /// <summary>The root's objects and those of every node the camera can see (through visible parents) are marked seen.</summary>
    public void TriggerMove(Camera camera) => root.TriggerMove(BoundExpand.ViewMatrix(camera), QuadGOVisibleManager.GetInstance());

    public void Clear() => root.Clear();
}
