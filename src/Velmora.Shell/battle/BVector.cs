/// <summary>
/// A battlefield position. The field is the x–z plane (y stays 0); the wall stands on z = 0, the attacker
/// lies at negative z and the defender at positive z. Groups keep one vector each and move it in place.
/// </summary>
public sealed class BVector
{
    public float x;
    public float y;
    public float z;

    public BVector()
    {
    }

    public BVector(float x, float y, float z) => Set(x, y, z);

    public void Set(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>Squared distance: enough to compare distances without a square root.</summary>
    public static float GetDistanceWithNoRedical(BVector v1, BVector v2)
    {
        float dx = v1.x - v2.x;
        float dy = v1.y - v2.y;
        float dz = v1.z - v2.z;
        return dx * dx + dy * dy + dz * dz;
    }

    public static float GetDistance(BVector v1, BVector v2) => MathF.Sqrt(GetDistanceWithNoRedical(v1, v2));

    /// <summary>A new vector from <paramref name="src"/> toward <paramref name="dst"/>, clamped to the two ends.</summary>
    public static BVector Lerp(BVector src, BVector dst, float r)
    {
        var result = new BVector();
        result.SetLerp(src, dst, r);
        return result;
    }

    public static BVector LerpUnclamped(BVector src, BVector dst, float r)
    {
        var result = new BVector();
        result.SetLerpUnclamped(src, dst, r);
        return result;
    }

    /// <summary>This vector becomes <see cref="Lerp"/> of the arguments, without a new vector (the battle's moves).</summary>
    internal void SetLerp(BVector src, BVector dst, float r)
    {
        if (r <= 0f)
            Set(src.x, src.y, src.z);
        else if (r >= 1f)
            Set(dst.x, dst.y, dst.z);
        else
            SetLerpUnclamped(src, dst, r);
    }

    internal void SetLerpUnclamped(BVector src, BVector dst, float r) =>
        Set(src.x + (dst.x - src.x) * r, src.y + (dst.y - src.y) * r, src.z + (dst.z - src.z) * r);

    public bool IsSameVector(BVector v) => x == v.x && y == v.y && z == v.z;

    public override bool Equals(object? obj) => obj is BVector v && IsSameVector(v);

    public override int GetHashCode() => (int)(x + y + z);

    public BVector Clone() => new(x, y, z);

    public override string ToString() => $"({x}, {y}, {z})";
}
