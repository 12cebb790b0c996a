/*
 * Checks the geometry an Image generates for filled, sliced and aspect-preserving modes. Filled
 * and Sliced create a configured image on a new canvas, Build rebuilds its mesh directly without
 * running a frame, and the tests then compare vertex positions, texture coordinates or counts.
 * Positions are local to the image with (0, 0) at its bottom-left corner, so expected values can
 * be read straight off the rectangle's size.
 */
using System.Numerics;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.UI;

public sealed class ImageTests
{
    /// <summary>
    /// A quarter of the 100 by 40 bar is 25 wide or 10 high. Origin 0 starts at the left or bottom;
    /// origin 1 starts at the far side, giving x from 75 to 100 or y from 30 to 40.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Horizontal, 1, 75f, 0f, 100f, 40f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 100f, 10f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 30f, 100f, 40f)]
    public void A_linear_fill_covers_its_share_from_the_origin(FillMethod method, int origin, float x0, float y0, float x1, float y1)
    {
        using var test = new TestPlayer();
        var image = Filled(method, origin, 0.25f);

        var bounds = LocalBounds(Build(image));

        Assert.Equal(new Rect(x0, y0, x1 - x0, y1 - y0), bounds);
    }

    [Fact]
    public void A_horizontal_fill_crops_the_texture_with_the_rectangle()
    {
        using var test = new TestPlayer();
        var image = Filled(FillMethod.Horizontal, 0, 0.25f);
        image.Sprite = Sprite.Create(new Texture2D(8, 8), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));

        var vertices = Build(image).Vertices.ToArray();

        // The sprite covers its whole texture, so u runs from 0 to 1 and a quarter fill must stop
        // at 0.25. A maximum of 1 would mean the picture was squeezed instead of cropped.
        Assert.Equal(0.25f, vertices.Max(v => v.Uv.X), 4);
        Assert.Equal(0f, vertices.Min(v => v.Uv.X), 4);
    }

    [Fact]
    public void A_quarter_radial_fill_from_the_bottom_clockwise_covers_the_bottom_left_quadrant()
    {
        using var test = new TestPlayer();
        var image = Filled(FillMethod.Radial360, 0, 0.25f);

        var mesh = Build(image);
        var points = mesh.Vertices.ToArray().Select(v => new Vector2(v.Position.X, v.Position.Y)).ToList();

        // centre, bottom middle, bottom-left corner, left middle
        Assert.Equal([new(50, 20), new(50, 0), new(0, 0), new(0, 20)], points.Select(Round));
        // Four points fanned from the centre make two triangles. The corner needs its own vertex
        // because the outline turns there.
        Assert.Equal(6, mesh.IndexCount);
    }

    [Fact]
    public void A_full_radial_fill_covers_the_whole_rectangle()
    {
        using var test = new TestPlayer();
        var image = Filled(FillMethod.Radial360, 2, 1f);

        var mesh = Build(image);

        // Gaps between the fan's triangles would lower the sum below 4000 and overlaps would raise
        // it.
        Assert.Equal(100f * 40f, TriangleArea(mesh), 1);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        using var test = new TestPlayer();
        var image = Sliced(200, 60, new Vector4(4, 6, 8, 10));

        var mesh = Build(image);

        var xs = mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order();
        var ys = mesh.Vertices.ToArray().Select(v => v.Position.Y).Distinct().Order();
        // The border is given as left, bottom, right, top, so the cuts fall at 4 and 200 - 8 = 192
        // across, and at 6 and 60 - 10 = 50 up.
        Assert.Equal([0f, 4f, 192f, 200f], xs);
        Assert.Equal([0f, 6f, 50f, 60f], ys);
        // The nine patches share no vertices, hence 36.
        Assert.Equal(9 * 4, mesh.VertexCount);

        image.FillCenter = false;
        // Dropping the centre patch leaves 32 vertices, which also shows that a rebuild replaces
        // the old mesh and does not append to it.
        Assert.Equal(8 * 4, Build(image).VertexCount);
    }

    [Fact]
    public void Sliced_borders_wider_than_the_rectangle_shrink_so_the_corners_meet()
    {
        using var test = new TestPlayer();
        var image = Sliced(6, 60, new Vector4(4, 4, 8, 4));

        var xs = Build(image).Vertices.ToArray().Select(v => v.Position.X).Distinct().Order();

        // The borders need 4 + 8 = 12 units but only 6 exist, so both are halved to 2 and 4. The
        // two inner cuts then meet at x = 2, leaving three distinct values.
        Assert.Equal([0f, 2f, 6f], xs);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        using var test = new TestPlayer();
        var canvas = Ui.Canvas();
        var image = Ui.Add<Image>(canvas, "Icon", 0, 0, 100, 40);
        image.Sprite = Sprite.Create(new Texture2D(16, 16), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        image.PreserveAspect = true;

        // A square sprite in a 100 by 40 rectangle is limited by the height, so it is drawn 40 by
        // 40.
        Assert.Equal(new Rect(0, 0, 40, 40), LocalBounds(Build(image)));
    }

    private static Image Sliced(float width, float height, Vector4 border)
    {
        var image = Ui.Add<Image>(Ui.Canvas(), "Frame", 0, 0, width, height);
        image.Sprite = Sprite.Create(new Texture2D(32, 32), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, border);
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>
    /// No sprite is assigned, so these fills must work without one; the cropping test adds its own.
    /// </summary>
    private static Image Filled(FillMethod method, int origin, float amount)
    {
        var canvas = Ui.Canvas();
        var image = Ui.Add<Image>(canvas, "Bar", 0, 0, 100, 40);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        return image;
    }

    /// <summary>The image's mesh as the canvas builds it (the rect transform's pivot sits at the bottom-left here).</summary>
    private static MeshBuilder Build(Image image)
    {
        // Rebuilding here means a property set just before the call is already reflected in the
        // returned mesh.
        image.Rebuild(1f);
        return image.Mesh;
    }

    /// <summary>
    /// Gives the box around all vertices. Min and Max throw on an empty sequence, so a mesh without
    /// geometry fails the test here.
    /// </summary>
    private static Rect LocalBounds(MeshBuilder mesh)
    {
        var vertices = mesh.Vertices.ToArray();
        return Rect.FromMinMax(
            new Vector2(vertices.Min(v => v.Position.X), vertices.Min(v => v.Position.Y)),
            new Vector2(vertices.Max(v => v.Position.X), vertices.Max(v => v.Position.Y)));
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>
    /// Adds half the absolute cross product of two edges for each index triple, so winding does not
    /// matter. Overlapping triangles count twice.
    /// </summary>
    private static float TriangleArea(MeshBuilder mesh)
    {
        var v = mesh.Vertices.ToArray();
        var idx = mesh.Indices.ToArray();
        float area = 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]].Position;
            var b = v[idx[i + 1]].Position;
            var c = v[idx[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }
}
