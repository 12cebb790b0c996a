using Velmora.Engine;

/// <summary>A large object tested against the camera by its own box rather than through the tree.</summary>
public sealed class BigQuadTreeData
{
    public Bounds bound;
    public QuadTreddData data = new();
}
