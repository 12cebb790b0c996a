using Velmora.Engine;

/// <summary>Makes a graphic follow another graphic's colour, times a colour of its own, after every frame's updates.</summary>
public sealed class UIBindColor : Component
{
    /// <summary>The graphic followed; the parent's graphic when none is set.</summary>
    public Graphic? bind;

    /// <summary>Multiplies the followed colour channel by channel.</summary>
    public Color defaultColor = Color.White;

    /// <summary>The graphic written; the own object's graphic when none is set.</summary>
    public Graphic? mWidget;

    /// <summary>Follows <paramref name="bind"/> with the multiplier <paramref name="offset"/>; the same graphic again changes nothing.</summary>
    public void Set(Graphic? bind, Color offset)
    {
        if (ReferenceEquals(this.bind, bind))
            return;
        this.bind = bind;
        defaultColor = offset;
    }

    protected override void Start()
    {
        mWidget ??= GetComponent<Graphic>();
        bind ??= Transform.Parent?.SceneObject.GetComponent<Graphic>();
        if (mWidget is null && bind is null)
            Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (!IsNull(mWidget) && !IsNull(bind))
            mWidget!.Color = bind!.Color * defaultColor;
    }
}
