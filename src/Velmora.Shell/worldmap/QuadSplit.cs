using System.Numerics;
using Velmora.Engine;

/// <summary>How a quad-tree node's box splits: four children half the size in x and y, ordered (−x −y), (−x +y), (+x −y), (+x +y).</summary>
internal static class QuadSplit
{
    public static Bounds ChildBounds(Bounds parent, int index)
    {
        var size = parent.Size;
        float a = index < 2 ? -1 : 1;
        float b = (index & 1) == 0 ? -1 : 1;
        return new Bounds(parent.Center + new Vector3(size.X * 0.25f * a, size.Y * 0.25f * b, 0), new Vector3(size.X * 0.5f, size.Y * 0.5f, size.Z));
    }
}
