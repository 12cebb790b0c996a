using System.Numerics;
using Velmora.Engine;

/// <summary>A node of the object-free tree whose visible nodes ask the world map to redraw.</summary>
public sealed class QuadGenerateNode
{
    /// <summary>Nodes down to this depth split when the tree is built, so the leaves lie one level deeper.</summary>
    public const int MaxSplitDepth = 4;

    public Bounds bound;
    public int depth;
    public QuadGenerateNode[]? childList;
    public readonly List<QuadTreddData> objList = [];

    public QuadGenerateNode(Bounds bound, int depth)
    {
        this.bound = bound;
        this.depth = depth;
        if (depth <= MaxSplitDepth)
            CreateChild();
    }

    /// <summary>Four children as in the quad tree: half the size in x and y, (−x −y), (−x +y), (+x −y), (+x +y).</summary>
    private void CreateChild()
    {
        childList = new QuadGenerateNode[4];
        for (int i = 0; i < 4; i++)
            childList[i] = new QuadGenerateNode(QuadSplit.ChildBounds(bound, i), depth + 1);
    }

    /// <summary>Asks the map to redraw, then goes on into the children the camera can see.</summary>
    internal void TriggerMove(in Matrix4x4 worldToClip, WorldMapManager? map)
    {
        map?.DrawMapHandler();
        if (childList is null)
            return;
        foreach (var child in childList)
        {
            if (BoundExpand.CheckBoundsIsInCamera(child.bound, worldToClip))
                child.TriggerMove(worldToClip, map);
        }
    }
}
