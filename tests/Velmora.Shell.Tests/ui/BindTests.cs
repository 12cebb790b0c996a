/*
 * Checks the two components that tie one object to another: UIBindColor multiplies a followed
 * graphic's colour into its own, and UIBindDepth keeps a canvas a fixed offset above another. Each
 * test changes the followed side, steps a frame and reads the bound side, because the binds update
 * during a frame.
 */
using Velmora.Engine;

namespace Velmora.Shell.Tests.UI;

public sealed class BindTests : IDisposable
{
    private readonly WidgetRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_bound_colour_follows_the_parent_graphic_times_its_own()
    {
        var parent = _run.Add<Image>("Parent", 100, 100, 50, 50);
        var child = _run.Add<Image>("Child", 10, 10, 10, 10, parent);
        var bind = child.SceneObject.AddComponent<UIBindColor>();
        bind.defaultColor = new Color(1, 0.5f, 1, 1);
        parent.Color = new Color(0.8f, 0.8f, 0.4f);

        _run.Step();

        // Channels multiply one by one: 0.8 × 1, 0.8 × 0.5 and 0.4 × 1.
        Assert.Equal(new Color(0.8f, 0.4f, 0.4f), child.Color);
        parent.Color = Color.White;
        _run.Step();
        Assert.Equal(new Color(1, 0.5f, 1), child.Color);
    }

    [Fact]
    public void Set_with_the_graphic_already_followed_changes_nothing()
    {
        var parent = _run.Add<Image>("Parent", 100, 100, 50, 50);
        var child = _run.Add<Image>("Child", 10, 10, 10, 10, parent);
        var bind = child.SceneObject.AddComponent<UIBindColor>();
        _run.Step();

        // The parent is already followed, so the whole call is ignored and the red is not taken
        // over either. A different graphic, as below, replaces both the source and the colour.
        bind.Set(parent, Color.Red);
        _run.Step();

        Assert.Equal(Color.White, bind.defaultColor);
        Assert.Equal(Color.White, child.Color);
        var other = _run.Add<Image>("Other", 10, 10, 10, 10);
        other.Color = Color.Blue;
        bind.Set(other, new Color(1, 1, 1, 0.5f));
        _run.Step();
        Assert.Equal(new Color(0, 0, 1, 0.5f), child.Color);
    }

    [Fact]
    public void A_bound_canvas_draws_its_offset_above_the_canvas_it_follows()
    {
        _run.Canvas.SortingOrder = 5;
        var popup = _run.Add<Image>("Popup", 100, 100, 50, 50);
        var canvas = popup.SceneObject.AddComponent<Canvas>();
        var bind = popup.SceneObject.AddComponent<UIBindDepth>();
        bind.offect = 3;

        _run.Step();
        Assert.True(canvas.OverrideSorting);
        // The followed order plus the offset: 5 + 3 here, 10 + 3 after the change.
        Assert.Equal(8, canvas.SortingOrder);
        _run.Canvas.SortingOrder = 10;
        _run.Step();
        Assert.Equal(13, canvas.SortingOrder);

        // With always off, later changes of the followed canvas are ignored and 13 stays. Set
        // still applies once, giving 20 + 1, even though the canvas is the same; the colour bind
        // ignores such a call.
        bind.always = false;
        _run.Canvas.SortingOrder = 20;
        _run.Step();
        Assert.Equal(13, canvas.SortingOrder);
        bind.Set(_run.Canvas, 1);
        _run.Step();
        Assert.Equal(21, canvas.SortingOrder);
    }

    [Fact]
    public void A_depth_bind_with_nothing_to_order_switches_itself_off()
    {
        var plain = _run.Add<Image>("Plain", 100, 100, 50, 50);
        // The image carries no canvas of its own, so there is no order to write and the first
        // frame disables the bind.
        var bind = plain.SceneObject.AddComponent<UIBindDepth>();

        _run.Step();

        Assert.False(bind.Enabled);
    }
}
