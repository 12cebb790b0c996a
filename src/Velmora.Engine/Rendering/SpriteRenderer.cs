/*
 * Projects the four corners of a sprite's pivot-relative rectangle and adds them to the draw list
 * as one textured, tinted quad. Draw mirrors the corners, takes them through the transform's
 * matrix and then the view. It adds nothing when a corner cannot be projected or OffScreen rejects
 * the result.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>Draws a sprite in the world at its transform, tinted, optionally mirrored about the pivot.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    internal override void Draw(DrawList drawList, in ScreenProjection view)
    {
        var sprite = Sprite;
        if (sprite is null || sprite.IsDestroyed)
            return;
        var bounds = sprite.Bounds;
        // The pivot lies at local zero, so negating mirrors about it: edges at -1 and 3 become 1
        // and -3, while each corner keeps its texture coordinates.
        float sx = FlipX ? -1f : 1f, sy = FlipY ? -1f : 1f;
        var m = Transform.LocalToWorldMatrix;
        if (!view.ToDrawList(Vector3.Transform(new Vector3(bounds.X * sx, bounds.YMax * sy, 0), m), out var topLeft)
            || !view.ToDrawList(Vector3.Transform(new Vector3(bounds.XMax * sx, bounds.YMax * sy, 0), m), out var topRight)
            || !view.ToDrawList(Vector3.Transform(new Vector3(bounds.XMax * sx, bounds.Y * sy, 0), m), out var bottomRight)
            || !view.ToDrawList(Vector3.Transform(new Vector3(bounds.X * sx, bounds.Y * sy, 0), m), out var bottomLeft))
            return;
        if (OffScreen(topLeft, topRight, bottomRight, bottomLeft, view.Width, view.Height))
            return;
        var uv = sprite.OuterUv;
        drawList.AddQuad(sprite.Texture, topLeft, topRight, bottomRight, bottomLeft,
            new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.W), new Vector2(uv.Z, uv.Y), new Vector2(uv.X, uv.Y),
            Color.ToColor32());
    }

    internal static bool OffScreen(Vector2 a, Vector2 b, Vector2 c, Vector2 d, int width, int height)
    {
        // Only the bounding box is tested, so a rotated quad may pass without being visible; a box
        // merely touching an edge is rejected.
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X <= 0 || max.Y <= 0 || min.X >= width || min.Y >= height;
    }
}
