using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Turns the mouse into pointer events each frame: ray casts through the graphics drawn last frame
/// (top-most first), enter/exit as the pointer moves between objects, down/up/click per button, and
/// drags that begin once a press moved <see cref="DragThreshold"/> pixels. Handlers are found on the
/// hit object or the nearest ancestor that has one. Only the most recently enabled event system runs.
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly List<EventSystem> s_enabled = [];
    private static readonly Action<IPointerEnterHandler, PointerEventData> s_enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> s_exit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> s_beginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> s_endDrag = static (h, e) => h.OnEndDrag(e);

    private readonly PointerEventData[] _pointers = [new(PointerButton.Left), new(PointerButton.Right), new(PointerButton.Middle)];
    private readonly List<RaycastResult> _hits = [];
    // the hovered object and its ancestors, innermost first
    private readonly List<SceneObject> _hovered = [];
    private readonly List<SceneObject> _entering = [];
    private bool _hasPosition;

    public static EventSystem? Current => s_enabled.Count == 0 ? null : s_enabled[^1];

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds between presses that still count as one multi-click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>True when the pointer was over a ray-cast target of the UI this frame.</summary>
    public bool IsPointerOverSceneObject() => _pointers[0].PointerEnter is not null;

    /// <summary>Every ray-cast target under the screen point, the top-most first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        var player = Player.Require();
        if (player.Renderer is not SceneRenderer renderer)
            return;
        var drawn = renderer.DrawnGraphics;
        var pixel = new Vector2(screenPosition.X, player.Backend.ScreenHeight - screenPosition.Y);
        for (int i = drawn.Count - 1; i >= 0; i--)
        {
            var graphic = drawn[i];
            if (EngineObject.IsNull(graphic) || !graphic.IsActiveAndEnabled || !graphic.RaycastTarget)
                continue;
            if (graphic.DrawnClip is { } clip && (pixel.X < clip.X || pixel.X >= clip.XMax || pixel.Y < clip.Y || pixel.Y >= clip.YMax))
                continue;
            if (!graphic.IsRaycastLocationValid(screenPosition, graphic.DrawnCamera))
                continue;
            results.Add(new RaycastResult(graphic.SceneObject, graphic, graphic.DrawnCamera, i, screenPosition));
        }
    }

    /// <summary>The object with a handler of that kind: the start object or its nearest ancestor that has one.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject))
                return t.SceneObject;
        }
        return null;
    }

    protected internal override void OnEnable() => s_enabled.Add(this);

    protected internal override void OnDisable()
    {
        s_enabled.Remove(this);
        _hovered.Clear();
        foreach (var pointer in _pointers)
            pointer.PointerEnter = null;
    }

    protected internal override void Update()
    {
        if (Current != this)
            return;
        var input = Player.Require().Input;
        var position = input.MousePosition;
        RaycastAll(position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        foreach (var pointer in _pointers)
        {
            pointer.Reset();
            pointer.Delta = _hasPosition ? position - pointer.Position : Vector2.Zero;
            pointer.Position = position;
            pointer.PointerCurrentRaycast = hit;
        }
        _hasPosition = true;
        UpdateHover(_pointers[0], hit.SceneObject);
        for (int button = 0; button < _pointers.Length; button++)
        {
            var pointer = _pointers[button];
            if (input.GetMouseButtonDown(button))
                Press(pointer, hit);
            if (input.GetMouseButtonUp(button))
                Release(pointer, hit.SceneObject);
            else if (input.GetMouseButton(button))
                Move(pointer);
        }
    }

    private void Press(PointerEventData pointer, RaycastResult hit)
    {
        var target = hit.SceneObject;
        pointer.EligibleForClick = true;
        pointer.Dragging = false;
        pointer.PressPosition = pointer.Position;
        pointer.PointerPressRaycast = hit;
        pointer.RawPointerPress = target;
        var pressed = ExecuteHierarchy(target, pointer, s_down) ?? GetEventHandler<IPointerClickHandler>(target);
        float now = Time.UnscaledTime;
        pointer.ClickCount = pressed is not null && pressed == pointer.LastPress && now - pointer.ClickTime < MultiClickTime
            ? pointer.ClickCount + 1 : 1;
        pointer.ClickTime = now;
        pointer.LastPress = pressed;
        pointer.PointerPress = pressed;
        pointer.PointerDrag = GetEventHandler<IDragHandler>(target);
    }

    private void Move(PointerEventData pointer)
    {
        var drag = pointer.PointerDrag;
        if (EngineObject.IsNull(drag))
            return;
        if (!pointer.Dragging && Vector2.Distance(pointer.Position, pointer.PressPosition) >= DragThreshold)
        {
            Execute(drag!, pointer, s_beginDrag);
            pointer.Dragging = true;
            // a drag taken by another object cancels the press: the pressed object is released, no click follows
            if (pointer.PointerPress is { } pressed && pressed != drag)
            {
                Execute(pressed, pointer, s_up);
                pointer.EligibleForClick = false;
                pointer.PointerPress = null;
            }
        }
        else if (pointer.Dragging && pointer.IsPointerMoving)
        {
            Execute(drag!, pointer, s_drag);
        }
    }

    private void Release(PointerEventData pointer, SceneObject? target)
    {
        var pressed = pointer.PointerPress;
        if (!EngineObject.IsNull(pressed))
        {
            Execute(pressed!, pointer, s_up);
            if (pointer.EligibleForClick && pressed == GetEventHandler<IPointerClickHandler>(target))
                Execute(pressed!, pointer, s_click);
        }
        if (pointer.Dragging && !EngineObject.IsNull(pointer.PointerDrag))
            Execute(pointer.PointerDrag!, pointer, s_endDrag);
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
    }

    /// <summary>Exits the objects the pointer left and enters the ones it reached, keeping the shared ancestors.</summary>
    private void UpdateHover(PointerEventData pointer, SceneObject? target)
    {
        if (target == pointer.PointerEnter && (target is null || !target.IsDestroyed))
            return;
        _entering.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent)
            _entering.Add(t.SceneObject);
        pointer.PointerEnter = target;
        for (int i = 0; i < _hovered.Count; i++)
        {
            var old = _hovered[i];
            if (!_entering.Contains(old) && !old.IsDestroyed)
                Execute(old, pointer, s_exit);
        }
        foreach (var obj in _entering)
        {
            if (!_hovered.Contains(obj))
                Execute(obj, pointer, s_enter);
        }
        _hovered.Clear();
        _hovered.AddRange(_entering);
    }

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    /// <summary>Runs the handler on the first object from <paramref name="start"/> upwards that has one; returns that object.</summary>
    private static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (Execute(t.SceneObject, data, call))
                return t.SceneObject;
        }
        return null;
    }

    /// <summary>Runs the handler on every enabled component of that kind on the object; true when there was one.</summary>
    private static bool Execute<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        bool handled = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled)
                continue;
            handled = true;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }
        return handled;
    }
}
