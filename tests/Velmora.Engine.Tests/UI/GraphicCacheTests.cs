/*
 * Checks when a UI graphic rebuilds its mesh and when the cached one is reused, by reading
 * RebuildCount around a change. The first frame builds each graphic once, so a count of 1
 * afterwards means the cache held and 2 means exactly one rebuild. Moving or tinting a graphic has
 * to show up in the draw list without a rebuild. Changes to colour, size, font atlas or canvas
 * scale do cost one.
 */
using System.Numerics;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.UI;

public sealed class GraphicCacheTests
{
    [Fact]
    public void Unchanged_graphics_are_not_rebuilt_from_frame_to_frame()
    {
        using var test = new TestPlayer();
        var canvas = Ui.Canvas();
        var image = Ui.Image(canvas, "Image", 10, 10, 50, 50, Color.Red);
        var text = Ui.Add<Engine.Text>(canvas, "Text", 10, 100, 200, 40);
        text.Value = "Steady <color=#00ff00>text</color>";
        test.Frame();
        // Taken after the first frame as the baseline; the five idle frames that follow must not
        // raise it.
        int imageBuilds = image.RebuildCount, textBuilds = text.RebuildCount;

        test.Frame(5);

        Assert.Equal(1, imageBuilds);
        Assert.Equal(1, textBuilds);
        Assert.Equal(imageBuilds, image.RebuildCount);
        Assert.Equal(textBuilds, text.RebuildCount);
    }

    [Fact]
    public void Moving_a_graphic_moves_its_vertices_without_rebuilding_its_mesh()
    {
        using var test = new TestPlayer(320, 240);
        var canvas = Ui.Canvas();
        var image = Ui.Image(canvas, "Image", 10, 10, 50, 50, Color.Red);
        test.Frame();

        image.RectTransform.AnchoredPosition = new Vector2(30, 10);
        test.Frame();

        Assert.Equal(1, image.RebuildCount);
        // The image is the only graphic, so the smallest x in the draw list is its left edge. A
        // stale position would give 10.
        Assert.Equal(30f, test.DrawList.Vertices.ToArray().Min(v => v.Position.X));
    }

    [Theory]
    [InlineData("colour")]
    [InlineData("size")]
    [InlineData("parent size")]
    public void A_change_the_mesh_depends_on_rebuilds_it_once(string change)
    {
        using var test = new TestPlayer();
        var canvas = Ui.Canvas();
        var parent = Ui.Image(canvas, "Parent", 0, 0, 100, 100, Color.White);
        var child = Ui.Add<Image>(parent, "Child", 0, 0, 0, 0);
        var rect = child.RectTransform;
        // Anchors at the parent's corners with a zero size delta make the child as large as its
        // parent. Resizing the parent therefore changes the child's mesh, though no property of
        // the child is touched.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        test.Frame();

        switch (change)
        {
            case "colour":
                child.Color = Color.Blue;
                break;
            case "size":
                rect.SizeDelta = new Vector2(-10, -10);
                break;
            default:
                parent.RectTransform.SizeDelta = new Vector2(150, 100);
                break;
        }
        // Three frames rather than one, so a graphic that kept rebuilding after the change would
        // exceed 2.
        test.Frame(3);

        Assert.Equal(2, child.RebuildCount);
    }

    [Fact]
    public void A_button_tint_changes_the_drawn_colour_without_a_rebuild()
    {
        using var test = new TestPlayer();
        var canvas = Ui.Canvas();
        var image = Ui.Image(canvas, "Image", 0, 0, 50, 50, Color.White);
        test.Frame();

        image.TintColor = new Color(0.5f, 0.5f, 0.5f);
        test.Frame();

        Assert.Equal(1, image.RebuildCount);
        // White times 0.5 is 127.5 per channel, which rounds to 128.
        Assert.Equal(new Color32(128, 128, 128), test.DrawList.Vertices[0].Color);
    }

    [Fact]
    public void A_font_atlas_rebuild_rebuilds_the_texts_that_use_the_font()
    {
        using var test = new TestPlayer();
        // The small starting atlas has room for "AB" at size 16 but not for the sixteen characters
        // at size 40 added later: at about 40 by 40 pixels each they need some 25,600 pixels, and
        // 64 by 64 gives 4,096.
        var font = new Font("Small atlas", face: null, fontSize: 16, atlasSize: 64, largestAtlasSize: 1024);
        var canvas = Ui.Canvas();
        var first = Ui.Add<Engine.Text>(canvas, "First", 0, 0, 300, 40);
        first.Font = font;
        first.Value = "AB";
        var other = Ui.Add<Engine.Text>(canvas, "Other", 0, 50, 300, 40);
        other.Value = "default font";
        test.Frame();
        Assert.Equal(1, first.RebuildCount);

        var second = Ui.Add<Engine.Text>(canvas, "Second", 0, 100, 300, 100);
        second.Font = font;
        second.FontSize = 40;
        second.Value = "天地玄黄宇宙洪荒日月盈昃辰宿列张";
        test.Frame();

        // Growing the atlas moves its glyphs, so the text already built with this font must
        // rebuild. The text that caused the growth builds just once, and the one using the default
        // font is not touched.
        Assert.Equal(2, first.RebuildCount);
        Assert.Equal(1, second.RebuildCount);
        Assert.Equal(1, other.RebuildCount);
        font.GetCharacterInfo('A', out var a);
        var quad = first.Mesh.Vertices[0];
        // Compares with the glyph's present place in the atlas; a count of 2 alone would not prove
        // that the new coordinates were used.
        Assert.Equal(a.UvTopLeft, quad.Uv);
    }

    [Fact]
    public void A_canvas_scale_change_rebuilds_text_at_the_new_resolution()
    {
        using var test = new TestPlayer(320, 240);
        var canvas = Ui.Canvas();
        canvas.ReferenceResolution = new Vector2(320, 240);
        var text = Ui.Add<Engine.Text>(canvas, "Text", 0, 0, 300, 40);
        text.Value = "Scale";
        test.Frame();

        // Both sides double against the 320 by 240 reference, so the scale is 2 whichever axis
        // decides it.
        test.Backend.ScreenWidth = 640;
        test.Backend.ScreenHeight = 480;
        test.Frame();

        Assert.Equal(2f, canvas.ScaleFactor);
        Assert.Equal(2f, text.PixelsPerUnit);
        Assert.Equal(2, text.RebuildCount);
    }
}
