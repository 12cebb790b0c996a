using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Maps world points to draw-list pixels (origin top-left, y down) for one view: a camera's view and
/// projection, or a screen-space overlay whose world x/y already are pixels from the bottom-left.
/// </summary>
internal readonly struct ScreenProjection : IEquatable<ScreenProjection>
{
    // world → clip space, row vectors; identity for overlays (not used by them)
    private readonly Matrix4x4 _worldToClip;

    private ScreenProjection(Camera? camera, Matrix4x4 worldToClip, int width, int height)
    {
        Camera = camera;
        _worldToClip = worldToClip;
        Width = width;
        Height = height;
    }

    /// <summary>The camera of the view; none for screen-space overlays.</summary>
    public Camera? Camera { get; }

    public int Width { get; }

    public int Height { get; }

    public static ScreenProjection Overlay(int width, int height) => new(null, Matrix4x4.Identity, width, height);

    public static ScreenProjection ForCamera(Camera camera, int width, int height) =>
        new(camera, camera.WorldToCameraMatrix * camera.GetProjectionMatrix(width / (float)Math.Max(1, height)), width, height);

    /// <summary>The pixel of a world point; false when the point lies behind the camera.</summary>
    public bool ToDrawList(Vector3 world, out Vector2 pixel)
    {
        if (Camera is null)
        {
            pixel = new Vector2(world.X, Height - world.Y);
            return true;
        }
        var clip = Vector4.Transform(new Vector4(world, 1f), _worldToClip);
        if (clip.W <= 1e-6f)
        {
            pixel = default;
            return false;
        }
        float inv = 1f / clip.W;
        pixel = new Vector2((clip.X * inv + 1f) * 0.5f * Width, (1f - clip.Y * inv) * 0.5f * Height);
        return true;
    }

    /// <summary>The screen-pixel bounding box (draw-list orientation) of a rectangle's world corners.</summary>
    public RectInt BoundsOf(ReadOnlySpan<Vector3> corners)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in corners)
        {
            if (!ToDrawList(corner, out var p))
                return new RectInt(0, 0, Width, Height);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        int x = (int)MathF.Round(minX), y = (int)MathF.Round(minY);
        return new RectInt(x, y, Math.Max(0, (int)MathF.Round(maxX) - x), Math.Max(0, (int)MathF.Round(maxY) - y));
    }

    public bool Equals(ScreenProjection other) =>
        Camera == other.Camera && Width == other.Width && Height == other.Height && _worldToClip == other._worldToClip;

    public override bool Equals(object? obj) => obj is ScreenProjection other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Camera, Width, Height, _worldToClip);
}
