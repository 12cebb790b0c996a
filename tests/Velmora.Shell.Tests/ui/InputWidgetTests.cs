/*
 * Checks that UIDrag tells swipes from taps and that UILongPress repeats its event while held. The
 * helpers build the widget at (100, 100) and the tests send press, move and release there. Swipes
 * and taps are collected in one list, so a gesture reported twice or as both kinds would show.
 */
using Velmora.Engine;

namespace Velmora.Shell.Tests.UI;

public sealed class InputWidgetTests : IDisposable
{
    private readonly WidgetRun _run = new();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(130, 100, "right")]
    [InlineData(70, 100, "left")]
    [InlineData(110, 100, "right")]
    [InlineData(109, 100, "click")]
    [InlineData(100, 100, "click")]
    [InlineData(103, 108, "click")]
    // each swipe begins and ends within one move: its direction comes from the press
    public void A_move_of_the_drag_threshold_or_more_is_a_swipe_and_a_smaller_one_a_tap(float toX, float toY, string expected)
    {
        // The cases put the threshold at 10: moving 10 is a swipe and 9 a tap. The move to (103,
        // 108) covers about 8.5, so it is still a tap.
        var seen = SwipesAndTaps();

        _run.Press(100, 100);
        _run.MoveTo(toX, toY);
        _run.Release(toX, toY);

        Assert.Equal([expected], seen);
    }

    [Fact]
    public void A_drag_that_ends_at_its_starting_x_reports_nothing()
    {
        var seen = SwipesAndTaps();

        _run.Press(100, 100);
        // This move passes the threshold, so the gesture can no longer be a tap. Ending at x = 100
        // leaves no net direction, so neither left nor right is reported.
        _run.MoveTo(140, 112);
        _run.MoveTo(100, 130);
        _run.Release(100, 130);

        Assert.Empty(seen);
    }

    [Fact]
    public void The_button_beside_a_drag_widget_is_switched_off()
    {
        var (_, button) = Swipeable();

        _run.Step();

        Assert.False(button.Enabled);
    }

    [Theory]
    [InlineData(true, 13)]
    [InlineData(false, 4)]
    public void Holding_for_one_second_fires_every_frame_after_the_delay_or_once_per_delay(bool keep, int events)
    {
        var press = LongPress(keep);
        int fired = 0;
        press.longPressCallBack.AddListener(() => fired++);
        _run.Step();

        // held over 16 frames of 1/16 s: first past 0.2 s at the fourth frame after the press
        _run.Press(100, 100);
        _run.Step(16);

        // With keep, frames 4 to 16 each fire, which makes 13. Without it the wait starts over
        // after each event, so frames 4, 8, 12 and 16 fire, which makes 4.
        Assert.Equal(events, fired);
    }

    [Theory]
    [InlineData("released")]
    [InlineData("slid off")]
    public void Letting_go_or_sliding_off_stops_the_events(string how)
    {
        var press = LongPress(keep: true);
        int fired = 0;
        press.longPressCallBack.AddListener(() => fired++);
        _run.Step();
        _run.Press(100, 100);
        // The fifth frame is past the first event, so the hold is known to be firing before it is
        // interrupted.
        _run.Step(5);
        Assert.True(fired > 0);

        // The point (300, 250) lies outside the 120 × 80 widget, so the pointer leaves it while
        // still held down.
        if (how == "released")
            _run.Release(100, 100);
        else
            _run.MoveTo(300, 250);
        int before = fired;
        // Ten frames cover two further delays, enough for a hold that had not stopped to fire
        // again.
        _run.Step(10);

        Assert.Equal(before, fired);
    }

    /// <summary>A swipe widget over a button; the list fills with "left", "right" and "click" as they happen.</summary>
    private List<string> SwipesAndTaps()
    {
        var (drag, button) = Swipeable();
        var seen = new List<string>();
        drag.dragCallBack.AddListener(right => seen.Add(right ? "right" : "left"));
        // Taps are heard through the button's own OnClick even though the button is disabled
        // beside a UIDrag; the drag widget raises it.
        button.OnClick.AddListener(() => seen.Add("click"));
        _run.Step();
        return seen;
    }

    private (UIDrag Drag, Button Button) Swipeable()
    {
        var image = _run.Add<Image>("Swipe", 100, 100, 120, 80);
        // The button is added before the drag widget, so it is there to be found when the widget
        // starts.
        var button = image.SceneObject.AddComponent<Button>();
        return (image.SceneObject.AddComponent<UIDrag>(), button);
    }

    private UILongPress LongPress(bool keep)
    {
        var image = _run.Add<Image>("Hold", 100, 100, 120, 80);
        var press = image.SceneObject.AddComponent<UILongPress>();
        press.keep = keep;
        return press;
    }
}
