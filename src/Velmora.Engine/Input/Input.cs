/*
 * Forwards each query to the running player's InputState, looked up anew on every call. Key and
 * button answers stay the same between calls of InputState.BeginFrame, which applies the events
 * reported since the previous one.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>The running player's input of this frame.</summary>
public static class Input
{
    private static InputState State => Player.Require().Input;

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    /// <summary>
    /// Buttons outside 0 to 2 give false.
    /// </summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static Vector2 MousePosition => State.MousePosition;
    public static float MouseScrollDelta => State.MouseScrollDelta;
    public static string InputString => State.InputString;
    public static bool AnyKeyDown => State.AnyKeyDown;
}
