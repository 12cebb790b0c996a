/*
 * Drives the UI event system with simulated mouse input and checks which objects receive pointer
 * events, and in what order. Each test builds a small canvas, attaches handler components that
 * append "name:event" strings to static logs, runs a frame, then clicks, presses or moves at
 * chosen points and compares the log or a button's state. Scene supplies the player, event system
 * and canvas; the world-space test builds its own setup because it also needs a camera. The logs
 * outlive a single test, so the constructor has to empty them.
 */
using System.Numerics;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.UI;

public sealed class EventSystemTests
{
    /// <summary>Writes every pointer event it receives into a shared log.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// One list for all recorders, so the relative order of events on different objects can be
        /// asserted.
        /// </summary>
        public static readonly List<string> Log = [];

        public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
        public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
        /// <summary>
        /// The click count is joined to the word, so a second quick click reads "Item:click2";
        /// filtering on "click" matches any count.
        /// </summary>
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click{e.ClickCount}");
        public void OnPointerEnter(PointerEventData e) => Log.Add($"{Name}:enter");
        public void OnPointerExit(PointerEventData e) => Log.Add($"{Name}:exit");
    }

    private sealed class Dragger : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public static readonly List<string> Log = [];
        /// <summary>
        /// Holds just the delta of the latest OnDrag and is not reset by the constructor, so read
        /// it only after a drag in the same test.
        /// </summary>
        public static Vector2 LastDelta;

        public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}:begin");
        public void OnDrag(PointerEventData e)
        {
            Log.Add($"{Name}:drag");
            LastDelta = e.Delta;
        }
        public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}:end");
    }

    /// <summary>
    /// xUnit creates a new instance for each test, which makes this the per-test reset of the
    /// static logs.
    /// </summary>
    public EventSystemTests()
    {
        Recorder.Log.Clear();
        Dragger.Log.Clear();
    }

    [Fact]
    public void A_click_on_a_button_runs_its_listeners()
    {
        using var test = Scene(out var canvas);
        var button = Ui.Image(canvas, "Ok", 50, 50, 100, 40, Color.White).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        test.Frame();

        test.Click(60, 60);
        // The button spans 50 to 150 across and 50 to 90 up, so this point misses it and the count
        // must stay at 1.
        test.Click(10, 10);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Press_and_release_over_different_objects_is_no_click()
    {
        using var test = Scene(out var canvas);
        Ui.Image(canvas, "A", 0, 0, 50, 50, Color.White).SceneObject.AddComponent<Recorder>();
        Ui.Image(canvas, "B", 100, 0, 50, 50, Color.White).SceneObject.AddComponent<Recorder>();
        test.Frame();

        test.Press(10, 10);
        test.Release(110, 10);

        // The release at x = 110 first moves the pointer from A to B, hence exit and enter before
        // the up. The up still goes to A, which took the press, and with B under the pointer no
        // click follows.
        Assert.Equal(["A:enter", "A:down", "A:exit", "B:enter", "A:up"], Recorder.Log);
    }

    [Fact]
    public void The_top_most_graphic_takes_the_click_and_its_parents_handle_what_it_does_not()
    {
        using var test = Scene(out var canvas);
        var back = Ui.Image(canvas, "Back", 0, 0, 200, 200, Color.White);
        back.SceneObject.AddComponent<Recorder>();
        var panel = Ui.Image(canvas, "Panel", 0, 0, 200, 200, Color.White);
        panel.SceneObject.AddComponent<Recorder>();
        // Icon has no handlers, so what hits it at (15, 15) goes up to its parent Panel. Back lies
        // under the same point but is a sibling covered by Panel, not a parent, and must log
        // nothing.
        Ui.Image(panel, "Icon", 10, 10, 20, 20, Color.White);
        test.Frame();

        test.Click(15, 15);

        Assert.Equal(["Panel:enter", "Panel:down", "Panel:up", "Panel:click1"], Recorder.Log);
    }

    [Fact]
    public void Graphics_that_are_not_raycast_targets_let_the_pointer_through()
    {
        using var test = Scene(out var canvas);
        Ui.Image(canvas, "Back", 0, 0, 200, 200, Color.White).SceneObject.AddComponent<Recorder>();
        var glass = Ui.Image(canvas, "Glass", 0, 0, 200, 200, Color.White);
        glass.SceneObject.AddComponent<Recorder>();
        // Glass covers Back completely and has a recorder, so an event reaching it would show up
        // in the log; with this flag off the hit falls to Back.
        glass.RaycastTarget = false;
        test.Frame();

        test.Click(15, 15);

        Assert.Equal(["Back:enter", "Back:down", "Back:up", "Back:click1"], Recorder.Log);
    }

    [Fact]
    public void A_mask_hides_its_children_from_the_pointer_outside_its_rectangle()
    {
        using var test = Scene(out var canvas);
        var viewport = Ui.Image(canvas, "Viewport", 0, 0, 100, 100, Color.White);
        viewport.SceneObject.AddComponent<Mask>();
        viewport.RaycastTarget = false;
        Ui.Image(viewport, "Row", 0, 0, 300, 20, Color.White).SceneObject.AddComponent<Recorder>();
        test.Frame();

        // x = 150 is inside the 300-wide row but outside the 100-wide viewport, so the mask must
        // reject it. x = 50 lies inside both.
        test.Click(150, 10);
        Assert.Empty(Recorder.Log);

        test.Click(50, 10);
        Assert.Contains("Row:click1", Recorder.Log);
    }

    [Fact]
    public void Moving_less_than_the_threshold_is_still_a_click()
    {
        using var test = Scene(out var canvas);
        var item = Ui.Image(canvas, "Item", 0, 0, 200, 200, Color.White).SceneObject;
        item.AddComponent<Recorder>();
        item.AddComponent<Dragger>();
        // The moves below travel 7 units, less than 10, so no drag begins and the release still
        // counts as a click.
        EventSystem.Current!.DragThreshold = 10;
        test.Frame();

        test.Press(50, 50);
        test.MoveMouse(57, 50);
        test.Release(57, 50);

        Assert.Empty(Dragger.Log);
        Assert.Contains("Item:click1", Recorder.Log);
    }

    [Fact]
    public void A_drag_begins_at_the_threshold_and_cancels_the_click_below_it()
    {
        using var test = Scene(out var canvas);
        var list = Ui.Image(canvas, "List", 0, 0, 200, 200, Color.White).SceneObject;
        list.AddComponent<Dragger>();
        // AddComponent returns the recorder, which here serves as the parent, so List logs pointer
        // events too. Entry has no drag handlers, which leaves the drag to its parent List.
        Ui.Image(list.AddComponent<Recorder>(), "Entry", 0, 0, 200, 40, Color.White).SceneObject.AddComponent<Recorder>();
        test.Frame();

        test.Press(50, 20);
        // 11 units from the press is enough to begin the drag, but this move logs no drag event.
        // The next one logs the single "drag", with a delta of 40 - 31 = 9.
        test.MoveMouse(50, 31);
        test.MoveMouse(50, 40);
        test.Release(50, 40);

        Assert.Equal(["List:begin", "List:drag", "List:end"], Dragger.Log);
        Assert.Equal(new Vector2(0, 9), Dragger.LastDelta);
        Assert.Contains("Entry:up", Recorder.Log);
        // Entry still gets its up, since it took the press, but once a drag has begun neither
        // Entry nor List may log a click.
        Assert.DoesNotContain(Recorder.Log, e => e.Contains("click"));
    }

    [Fact]
    public void Quick_presses_on_the_same_object_count_up()
    {
        using var test = Scene(out var canvas);
        Ui.Image(canvas, "Item", 0, 0, 100, 100, Color.White).SceneObject.AddComponent<Recorder>();
        test.Frame();

        test.Click(10, 10);
        test.Click(10, 10);
        // Lets enough frame time pass for the run of quick clicks to lapse, so the next click
        // counts from 1 again.
        test.Frame(20);
        test.Click(10, 10);

        Assert.Equal(["Item:click1", "Item:click2", "Item:click1"], Recorder.Log.Where(e => e.Contains("click")));
    }

    [Fact]
    public void A_button_tints_its_graphic_by_state_and_ignores_clicks_when_not_interactable()
    {
        using var test = Scene(out var canvas);
        var image = Ui.Image(canvas, "Ok", 0, 0, 100, 100, Color.White);
        var button = image.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var colors = button.Colors;
        test.Frame();

        test.MoveMouse(10, 10);
        Assert.Equal(colors.HighlightedColor, image.TintColor);
        test.Press(10, 10);
        Assert.Equal(colors.PressedColor, image.TintColor);
        // Press and release on the same button make the one click counted at the end. The pointer
        // is still over the button, so the tint returns to highlighted, not normal.
        test.Release(10, 10);
        Assert.Equal(colors.HighlightedColor, image.TintColor);
        // The disabled tint has to show at once, as no frame runs before the assertion.
        button.Interactable = false;
        Assert.Equal(colors.DisabledColor, image.TintColor);
        test.Click(10, 10);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_world_space_canvas_is_hit_through_its_camera()
    {
        using var test = new TestPlayer(320, 240);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(10, 0, -10);
        var canvas = Ui.Canvas("World");
        canvas.RenderMode = RenderMode.WorldSpace;
        // Scales the 100-unit canvas to 1 world unit. Centred on (10, 0, 0), its upper right
        // quarter, which Marker fills, spans x 10 to 10.5 and y 0 to 0.5, so (10.25, 0.25) is
        // Marker's middle.
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var rect = canvas.SceneObject.RectTransform!;
        rect.SizeDelta = new Vector2(100, 100);
        rect.Position = new Vector3(10, 0, 0);
        Ui.Image(canvas, "Marker", 50, 50, 50, 50, Color.White).SceneObject.AddComponent<Recorder>();
        test.Frame();
        var inside = camera.WorldToScreenPoint(new Vector3(10.25f, 0.25f, 0));

        test.Click(inside.X, inside.Y);
        // The camera faces the canvas centre, which lands at (160, 120) on the 320 by 240 screen.
        // A point 20 pixels to its left is off Marker, so only the first click may be logged.
        test.Click(160 - 20, 120 - 20);

        Assert.Contains("Marker:click1", Recorder.Log);
        Assert.Single(Recorder.Log, e => e.Contains("click"));
    }

    /// <summary>
    /// Builds the shared setup on a 320 by 240 screen. The caller owns the returned player and must
    /// dispose it.
    /// </summary>
    private static TestPlayer Scene(out Canvas canvas)
    {
        var test = new TestPlayer(320, 240);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        canvas = Ui.Canvas();
        return test;
    }
}
