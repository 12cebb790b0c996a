/*
 * Intersects pixel rectangles by their edges, with XMax and YMax exclusive.
 */
namespace Velmora.Engine;

/// <summary>Rectangle of whole pixels.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;

    public RectInt Intersect(RectInt other)
    {
        int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        int xMax = Math.Min(XMax, other.XMax), yMax = Math.Min(YMax, other.YMax);
        // Clamping keeps sizes from going negative: spans 0 to 4 and 6 to 9 give width 0.
        return new RectInt(x, y, Math.Max(0, xMax - x), Math.Max(0, yMax - y));
    }
}
