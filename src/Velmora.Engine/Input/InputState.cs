using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Keys, mouse and typed text of the current frame. The backend (or a test) reports raw events before
/// the frame; <see cref="BeginFrame"/> turns them into this frame's down/up edges.
/// </summary>
public sealed class InputState
{
    private const int MouseButtons = 3;
    private readonly bool[] _held = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] _down = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] _up = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] _mouseHeld = new bool[MouseButtons];
    private readonly bool[] _mouseDown = new bool[MouseButtons];
    private readonly bool[] _mouseUp = new bool[MouseButtons];
    private readonly List<(KeyCode Key, bool Pressed)> _pendingKeys = [];
    private readonly List<(int Button, bool Pressed)> _pendingButtons = [];
    private readonly System.Text.StringBuilder _pendingText = new();
    private Vector2 _pendingMouse;
    private float _pendingScroll;

    /// <summary>Mouse position in screen pixels, origin at the bottom-left corner.</summary>
    public Vector2 MousePosition { get; private set; }

    public float MouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public string InputString { get; private set; } = string.Empty;

    /// <summary>True in the frame a key or mouse button went down.</summary>
    public bool AnyKeyDown { get; private set; }

    public bool GetKey(KeyCode key) => _held[(int)key];

    public bool GetKeyDown(KeyCode key) => _down[(int)key];

    public bool GetKeyUp(KeyCode key) => _up[(int)key];

    public bool GetMouseButton(int button) => (uint)button < MouseButtons && _mouseHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && _mouseDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && _mouseUp[button];

    public void ReportKey(KeyCode key, bool pressed) => _pendingKeys.Add((key, pressed));

    public void ReportMouseButton(int button, bool pressed) => _pendingButtons.Add((button, pressed));

    public void ReportMousePosition(Vector2 position) => _pendingMouse = position;

    public void ReportScroll(float delta) => _pendingScroll += delta;

    public void ReportText(char c) => _pendingText.Append(c);

    /// <summary>Reports a key that goes down and up again within one frame (a tap).</summary>
    public void ReportKeyTap(KeyCode key)
    {
        ReportKey(key, true);
        ReportKey(key, false);
    }

    internal void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        AnyKeyDown = false;
        foreach (var (key, pressed) in _pendingKeys)
        {
            int k = (int)key;
            if (pressed)
            {
                // a report for a key already held (key repeat) is no new press
                if (!_held[k])
                {
                    _down[k] = true;
                    AnyKeyDown = true;
                }
                _held[k] = true;
            }
            else
            {
                if (_held[k])
                    _up[k] = true;
                _held[k] = false;
            }
        }
        foreach (var (button, pressed) in _pendingButtons)
        {
            if ((uint)button >= MouseButtons)
                continue;
            if (pressed)
            {
                if (!_mouseHeld[button])
                {
                    _mouseDown[button] = true;
                    AnyKeyDown = true;
                }
                _mouseHeld[button] = true;
            }
            else
            {
                if (_mouseHeld[button])
                    _mouseUp[button] = true;
                _mouseHeld[button] = false;
            }
        }
        _pendingKeys.Clear();
        _pendingButtons.Clear();
        MousePosition = _pendingMouse;
        MouseScrollDelta = _pendingScroll;
        _pendingScroll = 0;
        InputString = _pendingText.Length == 0 ? string.Empty : _pendingText.ToString();
        _pendingText.Clear();
    }
}
