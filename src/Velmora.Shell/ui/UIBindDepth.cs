using Velmora.Engine;

/// <summary>
/// Keeps a canvas (or, without one, a renderer) drawn at a fixed offset above another canvas: its sorting
/// order is the followed canvas's plus <see cref="offect"/>, every frame or only after a change.
/// </summary>
public sealed class UIBindDepth : Component
{
    /// <summary>The canvas followed; the nearest canvas above the own object when none is set.</summary>
    public Canvas? bind;

    /// <summary>Sorting orders above the followed canvas.</summary>
    public int offect;

    /// <summary>Follow every frame; otherwise only after a start or <see cref="Set"/>.</summary>
    public bool always = true;

    /// <summary>The own canvas; it draws with its own sorting order.</summary>
    public Canvas? mWidget;

    /// <summary>The own renderer, ordered when there is no own canvas.</summary>
    public Renderer? render;

    private bool ischange;

    public void Set(Canvas? bind, int offset)
    {
        if (IsNull(bind))
            return;
        this.bind = bind;
        offect = offset;
        if (mWidget is not null)
            mWidget.OverrideSorting = true;
        ischange = true;
    }

    protected override void Start()
    {
        mWidget ??= GetComponent<Canvas>();
        render ??= GetComponent<Renderer>();
        bind ??= SceneExtend.FindComponentInParent<Canvas>(Transform);
        if ((mWidget is null && render is null) || bind is null)
        {
            Enabled = false;
            return;
        }
        if (mWidget is not null)
            mWidget.OverrideSorting = true;
        ischange = true;
    }

    protected override void Update()
    {
        if (IsNull(bind) || (IsNull(mWidget) && IsNull(render)) || (!always && !ischange))
            return;
        int order = bind!.SortingOrder + offect;
        if (!IsNull(mWidget))
        {
            if (mWidget!.SortingOrder != order)
                mWidget.SortingOrder = order;
        }
        else if (render!.SortingOrder != order)
        {
            render.SortingOrder = order;
        }
        ischange = false;
    }
}
