using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A rectangle of a texture with a pivot and a scale: what sprite renderers and images draw.
/// <see cref="Rect"/> is in texture pixels with the origin at the texture's top-left corner (rows from the
/// top, as <see cref="Texture2D.Pixels"/>); <see cref="Pivot"/> and <see cref="Border"/> follow scene space
/// (y up): pivot (0, 0) is the bottom-left corner of the rectangle.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border) : base(name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    /// <summary>The sprite's origin as a fraction of its rectangle; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>9-slice border in pixels: left, bottom, right, top (X, Y, Z, W); zero = not sliced.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Size in world units.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>The sprite's rectangle in world units around its pivot.</summary>
    public Rect Bounds => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>
    /// Texture coordinates of the sprite's left, bottom, right and top edges (X, Y, Z, W). Texture
    /// coordinates start at the texture's top-left, so the bottom edge has the larger v.
    /// </summary>
    public Vector4 OuterUv => new(
        Rect.X / Texture.Width, Rect.YMax / Texture.Height,
        Rect.XMax / Texture.Width, Rect.Y / Texture.Height);

    /// <summary>Texture coordinates of the inner edges of the 9-slice border, in the order of <see cref="OuterUv"/>.</summary>
    public Vector4 InnerUv => new(
        (Rect.X + Border.X) / Texture.Width, (Rect.YMax - Border.Y) / Texture.Height,
        (Rect.XMax - Border.Z) / Texture.Width, (Rect.Y + Border.W) / Texture.Height);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f,
        Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} lies outside texture '{texture.Name}' ({texture.Width}x{texture.Height}).");
        if (!(pixelsPerUnit > 0))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new ArgumentOutOfRangeException(nameof(border), $"Sprite border {border} does not fit its rectangle {rect}.");
        return new Sprite(name ?? texture.Name, texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>A sprite over the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>A copy under another name (atlases hand out named copies).</summary>
    public Sprite Clone(string name) => new(name, Texture, Rect, Pivot, PixelsPerUnit, Border);
}
