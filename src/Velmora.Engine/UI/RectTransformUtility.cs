using System.Numerics;

namespace Velmora.Engine;

/// <summary>Conversions between screen points (pixels from the bottom-left) and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of the rectangle's plane under a screen point: through the camera for world-space UI,
    /// straight along z for overlays (camera none).
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        var normal = Vector3.Transform(Vector3.UnitZ, rect.Rotation);
        var origin = rect.Position;
        world = default;
        if (camera is null)
        {
            if (MathF.Abs(normal.Z) < 1e-6f)
                return false;
            float z = origin.Z + (normal.X * (origin.X - screenPoint.X) + normal.Y * (origin.Y - screenPoint.Y)) / normal.Z;
            world = new Vector3(screenPoint, z);
            return true;
        }
        var ray = camera.ScreenPointToRay(screenPoint);
        if (!ray.IntersectPlane(origin, normal, out float distance))
            return false;
        world = ray.GetPoint(distance);
        return true;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
            return false;
        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The screen point of a world point: itself for overlays (camera none), else through the camera.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null)
            return new Vector2(world.X, world.Y);
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
