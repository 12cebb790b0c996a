/*
 * Compares what a canvas draws from kept geometry with what it draws after a forced rebuild.
 * CanvasScene sets up several canvases, s_changes names one edit for each theory case, and Drawn
 * flattens the player's draw list into values that can be compared. The remaining tests read
 * BuildCount to show that unchanged canvases are not rebuilt and that clicks still find their
 * graphics. Each test needs a frame before its first reading, because the draw list and the build
 * counts are produced by drawing.
 */
using System.Numerics;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.UI;

/// <summary>
/// A canvas draws the triangles it kept while nothing under it changed. Each change below must reach the
/// screen in the next frame exactly as a canvas walked afresh draws it: a kept block still drawing the
/// old geometry is the fault these catch.
/// </summary>
public sealed class CanvasBlockTests
{
    /// <summary>
    /// Keyed by name so that the theory data holds plain strings and the delegate is looked up when
    /// the test runs. A new entry must alter what is visible in this scene, or the test fails on
    /// its check that the picture changed.
    /// </summary>
    private static readonly Dictionary<string, Action<CanvasScene>> s_changes = new()
    {
        ["colour"] = s => s.Red.Color = Color.Green,
        ["tint"] = s => s.Red.TintColor = new Color(0.5f, 0.5f, 0.5f),
        ["text"] = s => s.Label.Value = "Changed",
        ["sprite texture"] = s => s.Textured.Sprite = Sprite.Create(Solid("Other", 8), 1f),
        ["move"] = s => s.Red.RectTransform.AnchoredPosition = new Vector2(60, 70),
        ["move parent"] = s => s.Group.SceneObject.RectTransform!.AnchoredPosition = new Vector2(120, 20),
        ["scale parent"] = s => s.Group.Transform.LocalScale = new Vector3(2, 2, 1),
        ["rotate parent"] = s => s.Group.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f),
        ["resize"] = s => s.Red.RectTransform.SizeDelta = new Vector2(10, 30),
        ["disable graphic"] = s => s.Red.Enabled = false,
        ["enable graphic"] = s => s.Hidden.Enabled = true,
        ["deactivate parent"] = s => s.Group.SceneObject.SetActive(false),
        ["activate object"] = s => s.Inactive.SceneObject.SetActive(true),
        ["sibling order"] = s => s.Blue.Transform.SetAsFirstSibling(),
        ["reparent to another canvas"] = s => s.Red.Transform.SetParent(s.Other.Transform, worldPositionStays: false),
        ["reparent under the mask"] = s => s.Red.Transform.SetParent(s.Masked.Transform, worldPositionStays: false),
        ["add graphic"] = s => Ui.Image(s.Group, "Added", 5, 5, 10, 10, new Color(0f, 1f, 1f)),
        ["destroy graphic"] = s => EngineObject.DestroyImmediate(s.Blue.SceneObject),
        ["disable mask"] = s => s.Mask.Enabled = false,
        ["move mask"] = s => s.Masked.RectTransform.AnchoredPosition = new Vector2(150, 150),
        ["hide mask graphic"] = s => s.Mask.ShowMaskGraphic = false,
        ["sort nested canvas"] = s => s.Popup.OverrideSorting = true,
        ["disable sorted canvas"] = s => s.SortedPopup.Enabled = false,
        ["layout padding"] = s => s.Row.Padding.Left = 15,
        ["layout child hidden"] = s => s.RowFirst.SceneObject.SetActive(false),
        ["screen size"] = s => s.Test.Backend.ScreenHeight = 300,
        ["reference resolution"] = s => s.Root.ReferenceResolution = new Vector2(160, 120),
        ["camera moved"] = s => s.Camera.Transform.Position = new Vector3(1, 0, -10),
        ["font atlas grown by another canvas"] = s =>
        {
            // The root canvas is not touched here. Its label shares SmallFont, and these glyphs at
            // size 40 do not fit the 64 by 64 atlas, so the atlas grows and the label's kept UVs
            // no longer point at its glyphs.
            var text = Ui.Add<Engine.Text>(s.Other, "Crowded", 0, 0, 300, 100);
            text.Font = s.SmallFont;
            text.FontSize = 40;
            text.Value = "天地玄黄宇宙洪荒日月盈昃辰宿列张";
        },
    };

    public static TheoryData<string> Changes => new(s_changes.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_drawn_as_a_fresh_walk_draws_it(string change)
    {
        using var scene = new CanvasScene();
        scene.Test.Frame(3);
        var before = scene.Drawn();

        s_changes[change](scene);
        // Exactly one frame, because a change that arrives a frame late counts as a failure.
        scene.Test.Frame();
        // Must be read before WalkAllAfresh, which draws another frame and replaces the list being
        // judged.
        var drawn = scene.Drawn();
        scene.WalkAllAfresh();
        var fresh = scene.Drawn();

        // Guards against an edit with no visible effect, for which the comparison below would pass
        // without testing anything.
        Assert.NotEqual(before, fresh);
        Assert.Equal(fresh, drawn);
    }

    [Fact]
    public void An_unchanged_canvas_is_not_walked_again_and_a_change_walks_only_its_own_canvas()
    {
        using var scene = new CanvasScene();
        scene.Test.Frame();
        // Only differences from these counts matter, since building the scene may take any number
        // of walks.
        int rootBuilds = scene.Root.Block.BuildCount, otherBuilds = scene.Other.Block.BuildCount;

        scene.Test.Frame(5);
        Assert.Equal(rootBuilds, scene.Root.Block.BuildCount);
        Assert.Equal(otherBuilds, scene.Other.Block.BuildCount);

        scene.Red.Color = Color.Green;
        scene.Test.Frame(5);
        // One more build over five frames: the change costs a single walk, after which the new
        // block is kept.
        Assert.Equal(rootBuilds + 1, scene.Root.Block.BuildCount);
        Assert.Equal(otherBuilds, scene.Other.Block.BuildCount);
    }

    [Fact]
    public void Pointer_events_reach_the_graphics_of_a_kept_canvas()
    {
        using var scene = new CanvasScene();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var counter = scene.Blue.SceneObject.AddComponent<ClickCounter>();
        scene.Test.Frame(3);
        // Read after the event system and the counter were added and drawn, so only the click
        // could raise it.
        int builds = scene.Root.Block.BuildCount;

        // the blue image spans x 30-70 and y 20-60 from the bottom-left corner
        scene.Test.Click(50, 40);

        Assert.Equal(1, counter.Clicks);
        // Finding the clicked graphic must work from the kept block, without another walk.
        Assert.Equal(builds, scene.Root.Block.BuildCount);
    }

    /// <summary>
    /// The texture is filled evenly, so two of them differ only in identity, name and size. The
    /// sprite case replaces a 4-pixel texture with an 8-pixel one.
    /// </summary>
    private static Texture2D Solid(string name, int size)
    {
        var texture = new Texture2D(size, size, name);
        texture.Pixels.AsSpan().Fill(255);
        return texture;
    }

    /// <summary>One drawn index: the vertex it names and the batch it is drawn in.</summary>
    private readonly record struct DrawnVertex(Texture2D? Texture, RectInt? Clip, Vector2 Position, Vector2 Uv, Color32 Color);

    /// <summary>
    /// A root overlay canvas holding every kind of content a change can touch, a second root canvas, and
    /// a world-space canvas seen through a camera.
    /// </summary>
    private sealed class CanvasScene : IDisposable
    {
        /// <summary>
        /// Creation order becomes sibling order and with it drawing order, so moving a statement
        /// here can change which graphics cover others. The Test property is initialised before
        /// this body runs, so the player already exists when the first scene object is made.
        /// </summary>
        public CanvasScene()
        {
            Camera = new SceneObject("Camera").AddComponent<Camera>();
            Camera.Transform.Position = new Vector3(0, 0, -10);
            Root = Ui.Canvas("Root");
            Red = Ui.Image(Root, "Red", 10, 10, 40, 40, Color.Red);
            Blue = Ui.Image(Root, "Blue", 30, 20, 40, 40, Color.Blue);
            // Starts small and can grow to 1024, which gives the atlas case room to force a
            // rebuild.
            SmallFont = new Font("Small atlas", face: null, fontSize: 16, atlasSize: 64, largestAtlasSize: 1024);
            Label = Ui.Add<Engine.Text>(Root, "Label", 10, 200, 200, 30);
            Label.Font = SmallFont;
            Label.Value = "Hello";
            Textured = Ui.Image(Root, "Textured", 250, 10, 20, 20, Color.White);
            Textured.Sprite = Sprite.Create(Solid("First", 4), 1f);
            Group = Ui.Add<RectHolder>(Root, "Group", 100, 100, 50, 50);
            Ui.Image(Group, "InGroup", 0, 0, 20, 20, Color.Yellow);
            Hidden = Ui.Image(Group, "Hidden", 25, 0, 20, 20, new Color(1f, 0f, 1f));
            // A disabled component on an active object, unlike Inactive below, whose whole object
            // is switched off; the two reach the canvas by different routes.
            Hidden.Enabled = false;
            Inactive = Ui.Image(Root, "Inactive", 280, 200, 20, 20, Color.Gray);
            Inactive.SceneObject.SetActive(false);
            Masked = Ui.Image(Root, "Masked", 160, 60, 40, 40, Color.White);
            Mask = Masked.SceneObject.AddComponent<Mask>();
            // Covers 20 to 60 on both axes of a 40-unit mask, so only its lower-left quarter is
            // visible and a lost clip shows at once.
            Ui.Image(Masked, "Clipped", 20, 20, 40, 40, new Color(0.2f, 0.6f, 0.2f));
            // drawn on its own, clipped by the mask above it
            ClippedPopup = Ui.Add<Canvas>(Masked, "ClippedPopup", 0, 20, 30, 30);
            ClippedPopup.OverrideSorting = true;
            ClippedPopup.SortingOrder = 2;
            // Starts 10 units left of the mask's edge, so the popup has something for the mask to
            // cut although it sorts separately.
            Ui.Image(ClippedPopup, "InClippedPopup", -10, 0, 30, 30, new Color(0.6f, 0.2f, 0.2f));
            Row = Ui.Add<HorizontalLayoutGroup>(Root, "Row", 10, 120, 80, 20);
            // Both row images are given no position or size of their own; the layout group places
            // them, so edits to the row must reach them through a layout pass.
            RowFirst = Ui.Image(Row, "RowFirst", 0, 0, 0, 0, new Color(0.9f, 0.5f, 0.1f));
            Ui.Image(Row, "RowSecond", 0, 0, 0, 0, new Color(0.1f, 0.5f, 0.9f));
            Popup = Ui.Add<Canvas>(Root, "Popup", 200, 150, 30, 30);
            // The order is set while OverrideSorting is still off, so the sorting case only has to
            // flip that switch.
            Popup.SortingOrder = -1;
            Ui.Image(Popup, "InPopup", 0, 0, 30, 30, new Color(0.5f, 0.1f, 0.5f));
            // Spans 240 to 270 by 150 to 180, wholly inside the Cover image at 235 to 275 by 145
            // to 185, so the order of the two decides what is seen there.
            SortedPopup = Ui.Add<Canvas>(Root, "SortedPopup", 240, 150, 30, 30);
            SortedPopup.OverrideSorting = true;
            SortedPopup.SortingOrder = -1;
            Ui.Image(SortedPopup, "InSortedPopup", 0, 0, 30, 30, new Color(0.1f, 0.1f, 0.5f));
            // drawn last in its canvas, so the sorted popup over-draws what follows it in the hierarchy
            Ui.Image(Root, "Cover", 235, 145, 40, 40, new Color(0.3f, 0.3f, 0.3f));
            Other = Ui.Canvas("Other", sortingOrder: 1);
            Ui.Image(Other, "OtherImage", 150, 200, 20, 20, Color.Black);
            World = Ui.Canvas("World");
            World.RenderMode = RenderMode.WorldSpace;
            // Scales the 100-unit canvas down to one world unit, so that it fits in front of the
            // camera. It gives the camera case something to move, as overlay canvases do not
            // depend on the camera.
            World.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
            World.SceneObject.RectTransform!.SizeDelta = new Vector2(100, 100);
            Ui.Image(World, "InWorld", 0, 0, 50, 50, new Color(0.7f, 0.7f, 0.2f));
        }

        public TestPlayer Test { get; } = new(320, 240);

        public Camera Camera { get; }

        public Canvas Root { get; }

        public Canvas Other { get; }

        public Canvas World { get; }

        public Canvas Popup { get; }

        public Canvas SortedPopup { get; }

        public Canvas ClippedPopup { get; }

        public Image Red { get; }

        public Image Blue { get; }

        public Image Hidden { get; }

        public Image Inactive { get; }

        public Image Textured { get; }

        public Engine.Text Label { get; }

        public Font SmallFont { get; }

        public RectHolder Group { get; }

        public Image Masked { get; }

        public Mask Mask { get; }

        public HorizontalLayoutGroup Row { get; }

        public Image RowFirst { get; }

        /// <summary>Every drawn index in order, resolved to its vertex and batch (independent of where the list put them).</summary>
        public List<DrawnVertex> Drawn()
        {
            // Indices are followed to their vertices, so two frames that store the same triangles
            // at different offsets still compare equal. A batch starting at 6 with 3 indices adds
            // the vertices named by indices 6, 7 and 8. Batch order is kept, so a change in
            // sorting shows up as a difference.
            var list = Test.DrawList;
            var drawn = new List<DrawnVertex>();
            foreach (var batch in list.Batches)
            {
                for (int i = batch.IndexStart; i < batch.IndexStart + batch.IndexCount; i++)
                {
                    var v = list.Vertices[list.Indices[i]];
                    drawn.Add(new DrawnVertex(batch.Texture, batch.Clip, v.Position, v.Uv, v.Color));
                }
            }
            return drawn;
        }

        /// <summary>Draws a frame with every canvas walked and built again, whatever it kept.</summary>
        public void WalkAllAfresh()
        {
            // Lists each canvas the constructor makes. One added there but left out here would
            // keep its block, and the fresh picture could then repeat the very staleness the test
            // looks for.
            foreach (var canvas in new[] { Root, Other, Popup, SortedPopup, ClippedPopup, World })
                canvas.MarkContentChanged();
            Test.Frame();
        }

        public void Dispose() => Test.Dispose();
    }

    /// <summary>
    /// Sits on the same object as the blue image, so a click that hits that image is delivered
    /// here.
    /// </summary>
    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    /// <summary>A plain UI node for grouping.</summary>
    private sealed class RectHolder : Component
    {
    }
}
