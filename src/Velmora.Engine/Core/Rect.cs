/*
 * Stores corner and size and derives the far edges on demand, so the tests and the intersection
 * all work on the same minimum and maximum corners.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>Axis-aligned rectangle by its minimum corner and size (y grows upwards in scene space).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Minimum edges count as inside and maximum edges do not, so a point on the shared edge of two
    /// adjacent rectangles belongs to one only.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    public bool Overlaps(Rect other) => other.XMax > X && other.X < XMax && other.YMax > Y && other.Y < YMax;

    public Rect Intersect(Rect other)
    {
        var min = Vector2.Max(Min, other.Min);
        // Clamping to min keeps the size from going negative when they are apart: x spans 0–2 and
        // 5–6 give min 5, max 5, width 0.
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return FromMinMax(min, max);
    }
}
