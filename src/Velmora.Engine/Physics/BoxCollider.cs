using System.Numerics;

namespace Velmora.Engine;

/// <summary>A box in its object's own space that rays can hit (picking the world under the pointer).</summary>
public sealed class BoxCollider : Component
{
    private static readonly List<BoxCollider> s_enabled = [];

    /// <summary>Enabled colliders, in the order they were enabled.</summary>
    internal static IReadOnlyList<BoxCollider> AllColliders => s_enabled;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Size of the box in the object's local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The box as set, in local space.</summary>
    public Bounds LocalBounds => new(Center, Size);

    /// <summary>Distance along the ray to where it enters the box; false when it misses.</summary>
    public bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        // an affine map keeps the ray's parameter, so the local slab test gives world distances
        var toLocal = Transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var min = Center - Size * 0.5f;
        var max = Center + Size * 0.5f;
        float near = 0f, far = maxDistance;
        distance = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[axis] || o > max[axis])
                    return false;
                continue;
            }
            float t0 = (min[axis] - o) / d, t1 = (max[axis] - o) / d;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far)
                return false;
        }
        distance = near;
        return true;
    }

    protected internal override void OnEnable() => s_enabled.Add(this);

    protected internal override void OnDisable() => s_enabled.Remove(this);
}
