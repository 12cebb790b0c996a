/*
 * Checks how reported input events become the per-frame state that game code reads from the static
 * Input class. Events are reported to the player's input first, then a step makes them visible for
 * exactly one frame, and only then is the state read. The table test writes events and expected
 * states as small strings, which Report and State translate.
 */
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row starts with a fresh player and
    /// no keys held.
    /// </summary>
    private readonly TestPlayer _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Frames are separated by '|'; in each, "A+"/"A-" press and release the key A, "M0+"/"M1-" mouse buttons.
    /// The expected state per frame lists what is true: held, down, up (of A or of mouse button 0), any (AnyKeyDown).
    /// </summary>
    [Theory]
    [InlineData("A+ | | A-", "held down any | held | up")]
    [InlineData("A+ A-", "down up any")]
    [InlineData("A+ A- A+", "held down up any")]
    [InlineData("A+ | A+ | A+", "held down any | held | held")]
    [InlineData("A-", "")]
    [InlineData("M0+ | | M0-", "held down any | held | up")]
    [InlineData("M0+ M0-", "down up any")]
    [InlineData("M1+", "any")]
    [InlineData("M7+ | M7-", " | ")]
    public void Edges_are_seen_in_the_frame_they_happen(string events, string expected)
    {
        var frames = events.Split('|');
        // Rows naming M0 watch mouse button 0; all others watch key A. In the M1 and M7 rows only
        // "any" could therefore appear: M1 sets it, M7 does not.
        bool mouse = events.Contains("M0");
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            foreach (var e in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                Report(e);
            // The step comes after all events of the frame, so "A+ A-" shows both edges at once
            // with the key no longer held, and a repeated "A+" in a later frame gives no second
            // down.
            _t.Step();
            seen.Add(mouse ? State(Engine.Input.GetMouseButton(0), Engine.Input.GetMouseButtonDown(0), Engine.Input.GetMouseButtonUp(0))
                : State(Engine.Input.GetKey(KeyCode.A), Engine.Input.GetKeyDown(KeyCode.A), Engine.Input.GetKeyUp(KeyCode.A)));
        }

        // An empty expectation splits into one empty string, which matches one frame where nothing
        // is true.
        Assert.Equal(expected.Split('|').Select(s => s.Trim()), seen);
    }

    [Fact]
    public void Mouse_position_scroll_and_text_belong_to_one_frame()
    {
        var input = _t.Player.Input;
        input.ReportMousePosition(new(10, 20));
        input.ReportScroll(1);
        input.ReportScroll(2);
        input.ReportText('h');
        input.ReportText('i');
        _t.Step();
        // Scroll reports within a frame add up (1 + 2 = 3) and characters are joined in order.
        Assert.Equal((new System.Numerics.Vector2(10, 20), 3f, "hi"), (Engine.Input.MousePosition, Engine.Input.MouseScrollDelta, Engine.Input.InputString));

        _t.Step();
        // Without new reports the position stays, while scroll and text are empty again.
        Assert.Equal((new System.Numerics.Vector2(10, 20), 0f, ""), (Engine.Input.MousePosition, Engine.Input.MouseScrollDelta, Engine.Input.InputString));
    }

    private void Report(string e)
    {
        bool pressed = e.EndsWith('+');
        // A leading M means a mouse button with a one-digit number, so the key M cannot be written
        // in these strings.
        if (e[0] == 'M')
            _t.Player.Input.ReportMouseButton(e[1] - '0', pressed);
        else
            _t.Player.Input.ReportKey(Enum.Parse<KeyCode>(e[..^1]), pressed);
    }

    private static string State(bool held, bool down, bool up)
    {
        var parts = new List<string>();
        if (held)
            parts.Add("held");
        if (down)
            parts.Add("down");
        if (up)
            parts.Add("up");
        // Read from the engine rather than passed in, so State must be called after the step of
        // the frame it describes.
        if (Engine.Input.AnyKeyDown)
            parts.Add("any");
        return string.Join(' ', parts);
    }
}
