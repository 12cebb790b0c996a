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
    public static float GetDistanceWithNoRedical(BVector v1, BVector v2) => SquaredDistance(v1, v2.x, v2.y, v2.z);

    public static float GetDistance(BVector v1, BVector v2) => MathF.Sqrt(GetDistanceWithNoRedical(v1, v2));

    internal static float SquaredDistance(BVector v, float x, float y, float z)
    {
        float dx = v.x - x;
        float dy = v.y - y;
        float dz = v.z - z;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>A new vector from <paramref name="src"/> toward <paramref name="dst"/>, clamped to the two ends.</summary>
    public static BVector Lerp(BVector src, BVector dst, float r)
    {
        var result = src.Clone();
        result.MoveToward(dst.x, dst.y, dst.z, r);
        return result;
    }

    public static BVector LerpUnclamped(BVector src, BVector dst, float r)
    {
        var result = src.Clone();
        result.MoveTowardUnclamped(dst.x, dst.y, dst.z, r);
        return result;
    }

    /// <summary>This vector becomes <see cref="Lerp"/> of itself toward the point, without a new vector (the battle's moves).</summary>
    internal void MoveToward(float x, float y, float z, float r)
    {
        if (r <= 0f)
            return;
        if (r >= 1f)
            Set(x, y, z);
        else
            MoveTowardUnclamped(x, y, z, r);
    }

    private void MoveTowardUnclamped(float x, float y, float z, float r) =>
        Set(this.x + (x - this.x) * r, this.y + (y - this.y) * r, this.z + (z - this.z) * r);

    public bool IsSameVector(BVector v) => x == v.x && y == v.y && z == v.z;

    public override bool Equals(object? obj) => obj is BVector v && IsSameVector(v);

    public override int GetHashCode() => (int)(x + y + z);

    public BVector Clone() => new(x, y, z);
}
