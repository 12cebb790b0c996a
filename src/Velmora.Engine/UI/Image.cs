/*
 * Builds the mesh for a sprite or plain colour in local units, y up. Property setters mark the
 * mesh dirty, and the next Rebuild calls OnPopulateMesh, which picks a quad, a nine-part grid or a
 * partial fill. All paths share one UV layout: X and Y belong to the rectangle's minimum corner, Z
 * and W to its maximum corner. Filled and plain images go through Fit first; sliced ones always
 * span the full rectangle.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>Draws a sprite (or plain colour when it has none) over its rectangle: simple, sliced or filled.</summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod;
    /// <summary>
    /// Kept as given and only interpreted while building, since its meaning depends on the fill
    /// method.
    /// </summary>
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _fillCenter = true;
    private bool _preserveAspect;

    public Sprite? Sprite { get => _sprite; set => SetAndDirty(ref _sprite, value); }

    public ImageType Type { get => _type; set => SetAndDirty(ref _type, value); }

    public FillMethod FillMethod { get => _fillMethod; set => SetAndDirty(ref _fillMethod, value); }

    /// <summary>Where filling starts; see <see cref="Engine.FillMethod"/> for each method's origins.</summary>
    public int FillOrigin { get => _fillOrigin; set => SetAndDirty(ref _fillOrigin, value); }

    /// <summary>0 (nothing) to 1 (the whole sprite).</summary>
    public float FillAmount { get => _fillAmount; set => SetAndDirty(ref _fillAmount, Math.Clamp(value, 0f, 1f)); }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get => _fillClockwise; set => SetAndDirty(ref _fillClockwise, value); }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter { get => _fillCenter; set => SetAndDirty(ref _fillCenter, value); }

    /// <summary>Fits the sprite's shape inside the rectangle instead of stretching it (simple and filled).</summary>
    public bool PreserveAspect { get => _preserveAspect; set => SetAndDirty(ref _preserveAspect, value); }

    /// <summary>
    /// Read at every draw rather than baked into the mesh.
    /// </summary>
    public override Texture2D? MainTexture => _sprite?.Texture;

    /// <summary>Sizes the rectangle to the sprite's pixels in canvas units.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null)
            return;
        // With 100 reference pixels per unit and a sprite at 50, a 64-pixel width becomes 128
        // units.
        RectTransform.SizeDelta = _sprite.Rect.Size * UnitsPerSpritePixel(_sprite);
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        var rect = RectTransform.Rect;
        var color = Color.ToColor32();
        // Without a sprite the whole 0 to 1 range is used, with V at 1 on the bottom edge because
        // V runs downwards.
        var uv = _sprite?.OuterUv ?? new Vector4(0, 1, 1, 0);
        switch (_type)
        {
            // A sliced image without a sprite or border falls through to the default quad, where
            // PreserveAspect applies and FillCenter does not.
            case ImageType.Sliced when _sprite is { HasBorder: true }:
                AddSliced(mesh, rect, color, _sprite);
                break;
            case ImageType.Filled:
                AddFilled(mesh, Fit(rect), color, uv);
                break;
            default:
                mesh.AddRect(Fit(rect), color, uv);
                break;
        }
    }

    /// <summary>
    /// Outside any enabled canvas the reference falls back to 100.
    /// </summary>
    private float UnitsPerSpritePixel(Sprite sprite) => (Canvas?.ReferencePixelsPerUnit ?? 100f) / sprite.PixelsPerUnit;

    /// <summary>The rectangle shrunk to the sprite's aspect when that is asked for, kept at the pivot.</summary>
    private Rect Fit(Rect rect)
    {
        // Empty or inverted rectangles are returned as they are, which also keeps a zero height
        // out of the division below.
        if (!_preserveAspect || _sprite is null || rect.Width <= 0 || rect.Height <= 0)
            return rect;
        float spriteAspect = _sprite.Rect.Width / _sprite.Rect.Height;
        var pivot = RectTransform.Pivot;
        // The rectangle is too wide, so height is kept: 200 x 100 with a square sprite and pivot
        // 0.5 becomes 100 x 100, moved right by 50.
        if (rect.Width / rect.Height > spriteAspect)
        {
            float width = rect.Height * spriteAspect;
            return new Rect(rect.X + (rect.Width - width) * pivot.X, rect.Y, width, rect.Height);
        }
        float height = rect.Width / spriteAspect;
        return new Rect(rect.X, rect.Y + (rect.Height - height) * pivot.Y, rect.Width, height);
    }

    private void AddSliced(MeshBuilder mesh, Rect rect, Color32 color, Sprite sprite)
    {
        // Border order is left, bottom, right, top, converted from sprite pixels to canvas units.
        var border = sprite.Border * UnitsPerSpritePixel(sprite);
        // borders wider than the rectangle shrink together so the corners meet
        float shrinkX = border.X + border.Z > rect.Width && border.X + border.Z > 0 ? rect.Width / (border.X + border.Z) : 1f;
        float shrinkY = border.Y + border.W > rect.Height && border.Y + border.W > 0 ? rect.Height / (border.Y + border.W) : 1f;
        // Four cut positions per axis, matched index by index with the UV cuts below, so cell i
        // spans entries i and i + 1. With borders of 20 + 20 in a width of 30, each shrinks to 15
        // and the middle column has no width.
        Span<float> xs = [rect.X, rect.X + border.X * shrinkX, rect.XMax - border.Z * shrinkX, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + border.Y * shrinkY, rect.YMax - border.W * shrinkY, rect.YMax];
        var outer = sprite.OuterUv;
        var inner = sprite.InnerUv;
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                // Cells without area are dropped, such as the edges of a sprite with no border on
                // that side.
                if ((row == 1 && col == 1 && !_fillCenter) || xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row])
                    continue;
                mesh.AddRect(new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]), color,
                    new Vector4(us[col], vs[row], us[col + 1], vs[row + 1]));
            }
        }
    }

    private void AddFilled(MeshBuilder mesh, Rect rect, Color32 color, Vector4 uv)
    {
        float amount = _fillAmount;
        // Leaves the mesh empty, and Emit then draws nothing.
        if (amount <= 0)
            return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Size and UV are cut by the same fraction, so the sprite is revealed rather than
                // squashed. Origin 1 keeps the right edge, any other value the left.
                float width = rect.Width * amount, u = (uv.Z - uv.X) * amount;
                if (_fillOrigin == 1)
                    mesh.AddRect(new Rect(rect.XMax - width, rect.Y, width, rect.Height), color, uv with { X = uv.Z - u });
                else
                    mesh.AddRect(rect with { Width = width }, color, uv with { Z = uv.X + u });
                break;
            }
            case FillMethod.Vertical:
            {
                // Same cut along y: origin 1 keeps the top edge, any other value the bottom.
                float height = rect.Height * amount, v = (uv.W - uv.Y) * amount;
                if (_fillOrigin == 1)
                    mesh.AddRect(new Rect(rect.X, rect.YMax - height, rect.Width, height), color, uv with { Y = uv.W - v });
                else
                    mesh.AddRect(rect with { Height = height }, color, uv with { W = uv.Y + v });
                break;
            }
            default:
                AddRadial(mesh, rect, color, uv, amount);
                break;
        }
    }

    /// <summary>A fan from the centre to the rectangle's outline, sweeping amount × 360° from the origin side.</summary>
    private void AddRadial(MeshBuilder mesh, Rect rect, Color32 color, Vector4 uv, float amount)
    {
        // Origins 0 to 3 are bottom, right, top and left; values outside are clamped to the
        // nearest. Angles grow counter-clockwise, hence the negative direction for clockwise.
        float start = (Math.Clamp(_fillOrigin, 0, 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f });
        float direction = _fillClockwise ? -1f : 1f;
        float sweep = amount * 360f;
        int centre = AddRadialVertex(mesh, rect, color, uv, Vector2.Zero);
        int previous = AddRadialVertex(mesh, rect, color, uv, OutlinePoint(start));
        float travelled = 0, angle = start;
        // Adds one triangle per corner passed. For origin 0, clockwise, amount 0.25, the sweep is
        // 90° from -90°: the corner at -135° is 45° away and gets a triangle, the next would reach
        // 135° and ends the loop, and the closing triangle runs to -180°.
        while (true)
        {
            // the outline bends at the corners (45° + k·90° in the unit square)
            float toCorner = direction > 0 ? PositiveModulo(45f - angle, 90f) : PositiveModulo(angle - 45f, 90f);
            // Standing on a corner gives a distance near 0; the next one is a quarter turn on, and
            // without this step the loop would not advance.
            if (toCorner < 1e-3f)
                toCorner += 90f;
            // A sweep ending exactly on a corner stops here too, as the closing vertex covers it.
            if (travelled + toCorner >= sweep)
                break;
            travelled += toCorner;
            angle += direction * toCorner;
            int corner = AddRadialVertex(mesh, rect, color, uv, OutlinePoint(angle));
            mesh.AddTriangle(centre, previous, corner);
            previous = corner;
        }
        int last = AddRadialVertex(mesh, rect, color, uv, OutlinePoint(start + direction * sweep));
        mesh.AddTriangle(centre, previous, last);
    }

    /// <summary>Where a ray from the centre at that angle leaves the square [-1, 1]².</summary>
    private static Vector2 OutlinePoint(float degrees)
    {
        // Dividing by the larger component pushes the point onto the square's edge: 45° gives (1,
        // 1), 90° gives (0, 1). The larger one is at least about 0.7, so the divisor is never
        // zero.
        float radians = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        return new Vector2(cos, sin) / MathF.Max(MathF.Abs(cos), MathF.Abs(sin));
    }

    private static int AddRadialVertex(MeshBuilder mesh, Rect rect, Color32 color, Vector4 uv, Vector2 unit)
    {
        // Maps -1..1 to 0..1 and uses the same fractions for position and UV, so the sprite stays
        // in place as the fill moves. Stretching the square to the rectangle keeps its corners at
        // the 45° steps whatever its shape.
        float fx = (unit.X + 1f) * 0.5f, fy = (unit.Y + 1f) * 0.5f;
        return mesh.AddVertex(
            new Vector3(rect.X + rect.Width * fx, rect.Y + rect.Height * fy, 0), color,
            new Vector2(uv.X + (uv.Z - uv.X) * fx, uv.Y + (uv.W - uv.Y) * fy));
    }

    /// <summary>
    /// The % operator keeps the sign of its left side: -135 % 90 is -45, which becomes 45 here.
    /// </summary>
    private static float PositiveModulo(float value, float modulus) => ((value % modulus) + modulus) % modulus;
}
