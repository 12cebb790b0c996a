using System.Numerics;
using Velmora.Engine;

/// <summary>A node of the quad tree over the map plane: a box, its depth, four children once split, and the objects kept here.</summary>
public sealed class QuadTreeNode
{
    /// <summary>Nodes down to this depth split before an object goes further; objects settle one level deeper.</summary>
    public const int MaxSplitDepth = 7;

    public Bounds bound;
    public int depth;
    public QuadTree? belongTree;
    public QuadTreeNode[]? childList;
    public readonly List<QuadTreddData> objList = [];

    public QuadTreeNode(Bounds bound, int depth, QuadTree? belongTree)
    {
        this.bound = bound;
        this.depth = depth;
        this.belongTree = belongTree;
    }

    /// <summary>Four children, each half the size in x and y, ordered (−x −y), (−x +y), (+x −y), (+x +y).</summary>
    public void CreateChild()
    {
        childList = new QuadTreeNode[4];
        for (int i = 0; i < 4; i++)
            childList[i] = new QuadTreeNode(QuadSplit.ChildBounds(bound, i), depth + 1, belongTree);
    }

    /// <summary>Takes the object down into the first child whose box holds its point; it stays where no child does.</summary>
    public void InsetObj(QuadTreddData obj)
    {
        var node = this;
        while (true)
        {
            if (node.childList is null && node.depth <= MaxSplitDepth)
                node.CreateChild();
            var next = node.ChildContaining(obj.pos);
            if (next is null)
            {
                node.objList.Add(obj);
                return;
            }
            node = next;
        }
    }

    /// <summary>Marks the objects here as seen, then goes on into the children the camera can see.</summary>
    internal void TriggerMove(in Matrix4x4 worldToClip, QuadGOVisibleManager visible)
    {
        foreach (var obj in objList)
            visible.TriggerHandle(obj);
        if (childList is null)
            return;
        foreach (var child in childList)
        {
            if (BoundExpand.CheckBoundsIsInCamera(child.bound, worldToClip))
                child.TriggerMove(worldToClip, visible);
        }
    }

    public void Clear()
    {
        objList.Clear();
        if (childList is not null)
        {
            foreach (var child in childList)
                child.Clear();
        }
        childList = null;
    }

    private QuadTreeNode? ChildContaining(Vector3 point)
    {
        if (childList is null)
            return null;
        foreach (var child in childList)
        {
            if (child.bound.Contains(point))
                return child;
        }
        return null;
    }
}
