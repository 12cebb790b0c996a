using System.Numerics;

namespace Velmora.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to the plane through <paramref name="point"/>; false when parallel or behind.</summary>
    public bool IntersectPlane(Vector3 point, Vector3 normal, out float distance)
    {
        float facing = Vector3.Dot(Direction, normal);
        distance = 0;
        if (MathF.Abs(facing) < 1e-6f)
            return false;
        distance = Vector3.Dot(point - Origin, normal) / facing;
        return distance >= 0;
    }
}
