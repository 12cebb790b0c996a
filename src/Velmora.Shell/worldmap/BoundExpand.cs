using System.Numerics;
using Velmora.Engine;

/// <summary>Whether a box can be seen by a camera: a conservative test of its corners against the view volume's planes.</summary>
public static class BoundExpand
{
    /// <summary>
    /// False only when all 8 corners lie outside one plane of the view volume; a box beside a corner of
    /// the volume may count as visible.
    /// </summary>
    public static bool CheckBoundsIsInCamera(Bounds bound, Camera camera) => CheckBoundsIsInCamera(bound, ViewMatrix(camera));

    /// <summary>The test with the camera's world-to-clip matrix taken once for many boxes.</summary>
    internal static bool CheckBoundsIsInCamera(Bounds bound, in Matrix4x4 worldToClip)
    {
        var c = bound.Center;
        var e = bound.Extents;
        int code = 63;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector4(
                c.X + ((i & 1) == 0 ? -e.X : e.X),
                c.Y + ((i & 2) == 0 ? -e.Y : e.Y),
                c.Z + ((i & 4) == 0 ? -e.Z : e.Z),
                1f);
            code &= ComputeOutCode(Vector4.Transform(corner, worldToClip));
            if (code == 0)
                return true;
        }
        return code == 0;
    }

    /// <summary>A bit per plane the clip-space point lies outside: left 1, right 2, bottom 4, top 8, near 16, far 32.</summary>
    public static int ComputeOutCode(Vector4 projectionPos)
    {
        int code = 0;
        if (projectionPos.X < -projectionPos.W)
            code |= 1;
        if (projectionPos.X > projectionPos.W)
            code |= 2;
        if (projectionPos.Y < -projectionPos.W)
            code |= 4;
        if (projectionPos.Y > projectionPos.W)
            code |= 8;
        if (projectionPos.Z < -projectionPos.W)
            code |= 16;
        if (projectionPos.Z > projectionPos.W)
            code |= 32;
        return code;
    }

    /// <summary>The camera's world-to-clip matrix (projection after world-to-camera).</summary>
    internal static Matrix4x4 ViewMatrix(Camera camera) => camera.WorldToCameraMatrix * camera.ProjectionMatrix;
}
