/*
 * Clears the target to the list's colour, then fills the triangles batch by batch in list order.
 * There is no depth test: each covered pixel is blended over what the target already holds, so
 * order alone decides what ends up on top. Triangle computes the coverage weights, Sample supplies
 * the texture colour and Blend writes the result. No state is kept between calls; the target's
 * pixels are the only thing carried from one triangle to the next.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Draws a draw list into a texture on the CPU: the headless backend's screen capture and the
/// renderer of golden-image tests. Triangles are filled by pixel-centre coverage, textures sampled
/// nearest or bilinear, colours blended by source alpha.
/// </summary>
public static class SoftwareRasterizer
{
    public static void Draw(DrawList list, Texture2D target)
    {
        Fill(target, list.ClearColor.ToColor32());
        var vertices = list.Vertices;
        var indices = list.Indices;
        foreach (var batch in list.Batches)
        {
            // Intersecting with the target keeps every later pixel access inside it, even when a
            // batch's clip reaches past the edge.
            var clip = batch.Clip ?? new RectInt(0, 0, target.Width, target.Height);
            clip = clip.Intersect(new RectInt(0, 0, target.Width, target.Height));
            // Indices are taken in threes from the batch's own range; a leftover one or two are
            // ignored, so a count of 7 draws two triangles.
            for (int i = batch.IndexStart; i + 2 < batch.IndexStart + batch.IndexCount; i += 3)
                Triangle(target, batch.Texture, clip, vertices[indices[i]], vertices[indices[i + 1]], vertices[indices[i + 2]]);
        }
        target.Apply();
    }

    /// <summary>
    /// Overwrites all four channels, alpha included, instead of blending, so nothing of the
    /// previous contents shows through.
    /// </summary>
    private static void Fill(Texture2D target, Color32 color)
    {
        var px = target.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = color.R;
            px[i + 1] = color.G;
            px[i + 2] = color.B;
            px[i + 3] = color.A;
        }
    }

    private static void Triangle(Texture2D target, Texture2D? texture, RectInt clip, Vertex a, Vertex b, Vertex c)
    {
        // Twice the signed area. Its sign depends on the winding and cancels in the divisions
        // below, so both windings are filled; near-zero areas are dropped before they can be
        // divided by.
        float area = Edge(a.Position, b.Position, c.Position);
        if (MathF.Abs(area) < 1e-6f)
            return;
        // The loops cover the triangle's bounding box cut to the clip. If the two don't overlap, a
        // minimum exceeds its maximum and nothing is drawn.
        int minX = Math.Max(clip.X, (int)MathF.Floor(MathF.Min(a.Position.X, MathF.Min(b.Position.X, c.Position.X))));
        int maxX = Math.Min(clip.XMax - 1, (int)MathF.Ceiling(MathF.Max(a.Position.X, MathF.Max(b.Position.X, c.Position.X))));
        int minY = Math.Max(clip.Y, (int)MathF.Floor(MathF.Min(a.Position.Y, MathF.Min(b.Position.Y, c.Position.Y))));
        int maxY = Math.Min(clip.YMax - 1, (int)MathF.Ceiling(MathF.Max(a.Position.Y, MathF.Max(b.Position.Y, c.Position.Y))));
        var ca = a.Color.ToColor();
        var cb = b.Color.ToColor();
        var cc = c.Color.ToColor();
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Each weight comes from the edge opposite its corner, and the three sum to 1. For
                // a (0,0), b (4,0), c (0,4) the area is 16; pixel (0,0) has its centre at
                // (0.5,0.5), giving w0 = 12/16 = 0.75, w1 = 2/16 = 0.125 and w2 = 0.125.
                float w0 = Edge(b.Position, c.Position, p) / area;
                float w1 = Edge(c.Position, a.Position, p) / area;
                float w2 = 1f - w0 - w1;
                // half-open test so shared edges are filled once
                if (w0 < 0 || w1 < 0 || w2 < 0 || (w0 == 0 && w1 == 0))
                    continue;
                var color = new Color(
                    ca.R * w0 + cb.R * w1 + cc.R * w2,
                    ca.G * w0 + cb.G * w1 + cc.G * w2,
                    ca.B * w0 + cb.B * w1 + cc.B * w2,
                    ca.A * w0 + cb.A * w1 + cc.A * w2);
                if (texture is not null)
                {
                    // The vertex colour tints the texel by multiplication, so white vertices leave
                    // the texture unchanged.
                    var uv = a.Uv * w0 + b.Uv * w1 + c.Uv * w2;
                    color *= Sample(texture, uv);
                }
                Blend(target, x, y, color);
            }
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Samples with uv (0,0) at the texture's top-left corner.</summary>
    private static Color Sample(Texture2D texture, Vector2 uv)
    {
        // Shifts by half a texel so that whole numbers fall on texel centres: with width 4, u =
        // 0.125 gives 0.
        float fx = uv.X * texture.Width - 0.5f;
        float fy = uv.Y * texture.Height - 0.5f;
        if (texture.PointFilter)
            return Texel(texture, (int)MathF.Round(fx), (int)MathF.Round(fy));
        // Floor, not a plain cast, because fx can be negative: -0.5 must give x0 = -1 and tx =
        // 0.5.
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var top = Color.Lerp(Texel(texture, x0, y0), Texel(texture, x0 + 1, y0), tx);
        var bottom = Color.Lerp(Texel(texture, x0, y0 + 1), Texel(texture, x0 + 1, y0 + 1), tx);
        return Color.Lerp(top, bottom, ty);
    }

    /// <summary>
    /// Coordinates outside the texture repeat its border texel; they don't wrap around.
    /// </summary>
    private static Color Texel(Texture2D texture, int x, int y) =>
        texture.GetPixel(Math.Clamp(x, 0, texture.Width - 1), Math.Clamp(y, 0, texture.Height - 1)).ToColor();

    /// <summary>
    /// Source colour is not premultiplied. Half-transparent over opaque gives alpha 0.5 + 1 * 0.5 =
    /// 1, so an opaque target stays opaque.
    /// </summary>
    private static void Blend(Texture2D target, int x, int y, Color src)
    {
        var dst = target.GetPixel(x, y).ToColor();
        float a = Math.Clamp(src.A, 0f, 1f);
        var outColor = new Color(
            src.R * a + dst.R * (1 - a),
            src.G * a + dst.G * (1 - a),
            src.B * a + dst.B * (1 - a),
            a + dst.A * (1 - a));
        target.SetPixel(x, y, outColor.ToColor32());
    }
}
