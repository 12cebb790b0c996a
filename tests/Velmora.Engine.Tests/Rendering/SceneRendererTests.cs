/*
 * Checks what the scene renderer puts into the draw list, and in which order, for cameras, sprites
 * and canvases. Most tests give each object its own colour, run one frame and read the colours or
 * clips back from the list, so a colour serves as the identity of a quad. The last test calls the
 * renderer directly and measures the memory it allocates.
 */
using System.Numerics;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Rendering;

public sealed class SceneRendererTests
{
    /// <summary>
    /// These differ only in red; each marks one object within a test.
    /// </summary>
    private static readonly Color32 C1 = new(10, 0, 0), C2 = new(20, 0, 0), C3 = new(30, 0, 0), C4 = new(40, 0, 0),
        C5 = new(50, 0, 0), C6 = new(60, 0, 0), C7 = new(70, 0, 0);

    [Fact]
    public void Cameras_draw_by_depth_renderers_by_layer_order_and_scene_order_then_canvases()
    {
        using var test = new TestPlayer();
        var canvas = Ui.Canvas();
        // Made before any camera or sprite, yet expected last, so creation order alone cannot pass
        // the test.
        Ui.Image(canvas, "Overlay", 0, 0, 10, 10, C6.ToColor());
        // Sees only object layer 1, which holds S5 alone. No camera's mask includes layer 2, so
        // the sprite there must not appear.
        var late = Camera("Late", depth: 1, layerMask: 1 << 1);
        // Without this the second camera could paint its background over the first one's picture,
        // adding a quad to the list.
        late.ClearFlags = CameraClearFlags.Nothing;
        var early = Camera("Early", depth: 0, layerMask: 1 << 0);
        early.BackgroundColor = Color.Red;
        SpriteAt("S1", C1, sortingLayer: 0, order: 5);
        SpriteAt("S2", C2, sortingLayer: 1, order: 0);
        SpriteAt("S3", C3, sortingLayer: 0, order: 0);
        SpriteAt("S4", C4, sortingLayer: 0, order: 0);
        SpriteAt("S5", C5, sortingLayer: 0, order: -9, objectLayer: 1);
        SpriteAt("Unseen", C7, sortingLayer: 0, order: 0, objectLayer: 2);

        test.Frame();

        // S3 and S4 tie on layer and order, so scene order decides; S1 follows with order 5, and
        // S2 is last of them because its sorting layer outranks the order. S5 has order -9 but
        // belongs to the later camera, so it still comes after these four.
        Assert.Equal([C3, C4, C1, C2, C5, C6], DrawListReader.QuadColors(test.DrawList));
        // The first camera's background becomes the clear colour of the list and not a quad.
        Assert.Equal(Color.Red, test.DrawList.ClearColor);
    }

    [Fact]
    public void A_later_solid_colour_camera_covers_what_earlier_cameras_drew()
    {
        using var test = new TestPlayer();
        Camera("First", depth: 0, layerMask: -1);
        SpriteAt("Below", C1, 0, 0);
        // A mask of 0 sees no object, so the second quad can only be this camera's background.
        var second = Camera("Second", depth: 1, layerMask: 0);
        second.BackgroundColor = C2.ToColor();

        test.Frame();

        Assert.Equal([C1, C2], DrawListReader.QuadColors(test.DrawList));
    }

    [Fact]
    public void Overlay_canvases_draw_by_sorting_order_and_nested_override_canvases_join_them()
    {
        using var test = new TestPlayer();
        var top = Ui.Canvas("Top", sortingOrder: 10);
        Ui.Image(top, "TopImage", 0, 0, 10, 10, C1.ToColor());
        var bottom = Ui.Canvas("Bottom", sortingOrder: -1);
        Ui.Image(bottom, "BottomImage", 0, 0, 10, 10, C2.ToColor());
        var popup = Ui.Add<Canvas>(bottom, "Popup", 0, 0, 10, 10);
        // With its own sorting the popup leaves its parent's place: the parent at -1 draws both of
        // its images, the canvas at 10 follows, and the popup at 20 comes last.
        popup.OverrideSorting = true;
        popup.SortingOrder = 20;
        Ui.Image(popup, "PopupImage", 0, 0, 10, 10, C3.ToColor());
        Ui.Image(bottom, "AfterPopup", 0, 0, 10, 10, C4.ToColor());

        test.Frame();

        Assert.Equal([C2, C4, C1, C3], DrawListReader.QuadColors(test.DrawList));
    }

    [Fact]
    public void A_mask_clips_its_subtree_to_its_rectangle_in_screen_pixels()
    {
        using var test = new TestPlayer(320, 240);
        var canvas = Ui.Canvas();
        var maskImage = Ui.Image(canvas, "Mask", 10, 20, 50, 40, C1.ToColor());
        maskImage.SceneObject.AddComponent<Mask>();
        var inner = Ui.Add<RectTransformHolder>(maskImage, "Group", 0, 0, 200, 200);
        Ui.Image(inner, "Clipped", 5, 5, 200, 10, C2.ToColor());
        Ui.Image(canvas, "Free", 0, 0, 300, 10, C3.ToColor());

        test.Frame();

        // The mask covers 20 to 60 vertically, and the clip counts from the opposite edge, so its
        // Y is 240 - 60 = 180.
        var expected = new RectInt(10, 240 - 60, 50, 40);
        Assert.Equal(expected, DrawListReader.ClipOf(test.DrawList, C1));
        // The clipped image sits one level below the mask's child and is 200 wide, so this shows
        // that the clip reaches deeper descendants and is not widened by them.
        Assert.Equal(expected, DrawListReader.ClipOf(test.DrawList, C2));
        Assert.Null(DrawListReader.ClipOf(test.DrawList, C3));
    }

    [Fact]
    public void A_steady_frame_draws_and_handles_the_pointer_without_allocating()
    {
        using var test = new TestPlayer();
        var events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Camera("Camera", depth: 0, layerMask: -1);
        for (int i = 0; i < 5; i++)
            SpriteAt($"Sprite{i}", C1, 0, i);
        var particles = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        particles.Emit(20);
        var canvas = Ui.Canvas();
        var panel = Ui.Image(canvas, "Panel", 10, 10, 200, 100, Color.Gray);
        panel.SceneObject.AddComponent<Mask>();
        panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        for (int i = 0; i < 3; i++)
            Ui.Add<Engine.Text>(panel, $"Line{i}", 0, 0, 200, 20).Value = $"<color=#ff0000>line</color> {i}";
        panel.SceneObject.AddComponent<Button>();
        test.MoveMouse(50, 50);
        // Warm-up frames let starting, layout and first-time work finish before anything is
        // measured.
        test.Frame(3);
        var list = new DrawList();
        // The separate list is filled once so that its buffers have grown to the needed size;
        // Clear then empties it for the measured loop.
        test.Player.Renderer.Build(list, 320, 240);
        list.Clear();

        // The counter covers only the current thread, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            list.Clear();
            test.Player.Renderer.Build(list, 320, 240);
            events.Update();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a zero that comes from drawing nothing; the next line does the same for
        // the pointer handling.
        Assert.True(list.VertexCount > 0);
        Assert.True(events.IsPointerOverSceneObject());
    }

    private static Camera Camera(string name, float depth, int layerMask)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        // Cameras look along positive z, so from -10 they have the sprites at z 0 in front of
        // them.
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Depth = depth;
        camera.CullingMask = layerMask;
        return camera;
    }

    private static void SpriteAt(string name, Color32 color, int sortingLayer, int order, int objectLayer = 0)
    {
        var obj = new SceneObject(name) { Layer = objectLayer };
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(White, 1f);
        renderer.Color = color.ToColor();
        renderer.SortingLayer = sortingLayer;
        renderer.SortingOrder = order;
    }

    /// <summary>
    /// Builds a new texture on each read. Filling all bytes with 255 makes it opaque white, so a
    /// sprite's quad shows the renderer's colour unchanged.
    /// </summary>
    private static Texture2D White
    {
        get
        {
            var texture = new Texture2D(4, 4, "White");
            texture.Pixels.AsSpan().Fill(255);
            return texture;
        }
    }

    /// <summary>A plain UI node for grouping.</summary>
    private sealed class RectTransformHolder : Component
    {
    }
}
