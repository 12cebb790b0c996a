using System.Numerics;
using Velmora.Engine;

/// <summary>
/// Tells a horizontal swipe from a tap on the same widget: a drag reports its direction (true = to the
/// right), a tap clicks the button beside it. The button itself is switched off so taps reach it only
/// through here.
/// </summary>
public sealed class UIDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    /// <summary>Called when a drag ends away from the x where it was pressed: true when it ended to the right.</summary>
    public UIEvent<bool> dragCallBack { get; } = new();

    private Vector2 oldPos;
    private Button? btn;
    private bool inDrag;

    /// <summary>The swipe is measured from where the press began: a drag begins only once the pointer has moved, and a fast swipe may begin and end at the same point.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        oldPos = eventData.PressPosition;
        inDrag = true;
    }

    public void OnDrag(PointerEventData eventData) => inDrag = true;

    public void OnEndDrag(PointerEventData eventData)
    {
        float x = eventData.Position.X;
        if (x != oldPos.X)
            dragCallBack.Invoke(x > oldPos.X);
        inDrag = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!inDrag && btn is not null)
            btn.OnClick.Invoke();
    }

    protected override void Start()
    {
        btn = GetComponent<Button>();
        if (btn is not null)
            btn.Enabled = false;
    }
}
