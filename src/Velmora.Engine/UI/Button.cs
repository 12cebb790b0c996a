/*
 * Keeps three flags, interactable, hovered and pressed, and derives the target graphic's tint from
 * them. Pointer handlers and setters change a flag or the colours and then call ApplyTint, which
 * works the state out afresh, so the order of events does not matter to the tint. Clicks go to
 * OnClick only through OnPointerClick and do not depend on the pressed flag.
 */
namespace Velmora.Engine;

/// <summary>
/// A clickable element: runs <see cref="OnClick"/> on a left click while interactable, and tints its
/// target graphic (its own graphic by default) for the normal, highlighted, pressed and disabled states.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;
    private ColorBlock _colors = ColorBlock.Default;

    public UIEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by the state; none = the graphic on the button's object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ApplyTint();
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_interactable && eventData.Button == PointerButton.Left)
            OnClick.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        // Recorded even while not interactable; ApplyTint lets the disabled colour win.
        _pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        _pressed = false;
        ApplyTint();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        // The pressed flag is kept, so moving back in with the button still held shows the pressed
        // colour again.
        _hovered = false;
        ApplyTint();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        // A disabled component gets no exit or up events from EventSystem, so stale flags would
        // otherwise survive until it is enabled again.
        _hovered = false;
        _pressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        // Properties can be set before the button is on an object; OnEnable applies the tint
        // later.
        if (SceneObject is null)
            return;
        var graphic = TargetGraphic ?? SceneObject.GetComponent<Graphic>();
        if (graphic is null)
            return;
        var state = !_interactable ? _colors.DisabledColor
            : _pressed && _hovered ? _colors.PressedColor
            : _hovered ? _colors.HighlightedColor
            : _colors.NormalColor;
        // The multiplier scales alpha along with red, green and blue.
        graphic.TintColor = state * new Color(_colors.ColorMultiplier, _colors.ColorMultiplier, _colors.ColorMultiplier, _colors.ColorMultiplier);
    }
}
