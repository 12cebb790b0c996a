/*
 * Passes the input gathered by the last window poll to an InputState: keys, then mouse, then typed
 * text. Keys and buttons each go through a HeldStateTracker that remembers between reads what was
 * reported, so one reader must serve the window throughout. Position, scroll and text are handed
 * on directly. Read does not poll; RaylibBackend.PollEvents does so just before calling it.
 */
using System.Text;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>Reads the keyboard, mouse and typed text the window system collected in its last poll into the engine's input.</summary>
internal sealed class RaylibInputReader
{
    private const int MouseButtonCount = 3;
    /// <summary>
    /// The input arrives as an argument, so the static lambda captures nothing and one delegate
    /// serves each call.
    /// </summary>
    private static readonly Action<InputState, int, bool> s_reportKey = static (input, key, pressed) => input.ReportKey((KeyCode)key, pressed);
    private static readonly Action<InputState, int, bool> s_reportButton = static (input, button, pressed) => input.ReportMouseButton(button, pressed);
    /// <summary>
    /// The KeyCode value is the index, so each mapped code must stay below the number of enum
    /// names.
    /// </summary>
    private readonly HeldStateTracker _keys = new(Enum.GetValues<KeyCode>().Length);
    private readonly HeldStateTracker _buttons = new(MouseButtonCount);
    // keys the window queued as pressed since the last poll, indexed by KeyCode
    private readonly bool[] _pressedSincePoll = new bool[Enum.GetValues<KeyCode>().Length];

    public void Read(InputState input, int renderWidth, int renderHeight)
    {
        ReadKeys(input);
        ReadMouse(input, renderWidth, renderHeight);
        ReadText(input);
    }

    private void ReadKeys(InputState input)
    {
        // A flag left from the previous read would be reported as a new press.
        Array.Clear(_pressedSincePoll);
        for (int key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
        {
            if (KeyMap.TryGetCode((KeyboardKey)key, out var code))
                _pressedSincePoll[(int)code] = true;
        }
        // Keys with nothing queued are updated too, since a release shows only as IsKeyDown
        // turning false. A tap that ended before the poll is queued but up, and gives a press,
        // then a release.
        foreach (var (code, key) in KeyMap.Pairs)
            _keys.Update((int)code, Rl.IsKeyDown(key), _pressedSincePoll[(int)code], input, s_reportKey);
    }

    private void ReadMouse(InputState input, int renderWidth, int renderHeight)
    {
        // Engine buttons 0, 1, 2 are left, right, middle, as the window numbers them.
        for (int button = 0; button < MouseButtonCount; button++)
        {
            var raylibButton = (MouseButton)button;
            _buttons.Update(button, Rl.IsMouseButtonDown(raylibButton), Rl.IsMouseButtonPressed(raylibButton), input, s_reportButton);
        }
        input.ReportMousePosition(MouseCoordinates.ToEngine(Rl.GetMousePosition(),
            Rl.GetScreenWidth(), Rl.GetScreenHeight(), renderWidth, renderHeight));
        float wheel = Rl.GetMouseWheelMove();
        if (wheel != 0)
            input.ReportScroll(wheel);
    }

    private static void ReadText(InputState input)
    {
        // A code point above U+FFFF takes two UTF-16 units: U+1F600 is reported as D83D, then
        // DE00.
        Span<char> units = stackalloc char[2];
        for (int codepoint = Rl.GetCharPressed(); codepoint != 0; codepoint = Rl.GetCharPressed())
        {
            if (!Rune.TryCreate(codepoint, out var rune))
                continue;
            int written = rune.EncodeToUtf16(units);
            for (int i = 0; i < written; i++)
                input.ReportText(units[i]);
        }
    }
}
