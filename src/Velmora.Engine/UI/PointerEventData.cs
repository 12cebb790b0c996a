using System.Numerics;

namespace Velmora.Engine;

/// <summary>The state of one pointer button as handlers see it. The event system keeps one per button and reuses it.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(PointerButton button)
    {
        Button = button;
        PointerId = -1 - (int)button;
    }

    /// <summary>-1, -2, -3 for the left, right and middle mouse buttons.</summary>
    public int PointerId { get; }

    public PointerButton Button { get; }

    /// <summary>Screen pixels from the bottom-left corner.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Presses in a row on the same object, each within the double-click time of the one before.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; internal set; }

    /// <summary>Whether releasing now would click; a drag taken by another object clears it.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>The object that received the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object hit when the button went down, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that would take or took the drag.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The top-most object under the pointer.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>The camera of the pressed graphic (none for overlay canvases).</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Camera;

    public Camera? EnterEventCamera => PointerCurrentRaycast.Camera;

    public bool IsPointerMoving => Delta != Vector2.Zero;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    /// <summary>The object of the previous press, for counting double clicks.</summary>
    internal SceneObject? LastPress { get; set; }

    internal void Reset() => Used = false;
}
