using Velmora.Engine;

/// <summary>
/// Fires <see cref="longPressCallBack"/> while the widget is held: every frame after the first
/// <see cref="delay"/> seconds when <see cref="keep"/> is set, else once every <see cref="delay"/> seconds.
/// Releasing or leaving the widget stops it.
/// </summary>
public sealed class UILongPress : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>Seconds of holding before the first event.</summary>
    public float delay = 0.2f;

    /// <summary>Fire every frame once the delay has passed, instead of once per delay.</summary>
    public bool keep = true;

    public UIEvent longPressCallBack { get; } = new();

    private bool isDown;
    // game time of the press, or of the last event when not keeping
    private float lastIsDownTime;

    public void OnPointerDown(PointerEventData eventData)
    {
        isDown = true;
        lastIsDownTime = Time.TimeSinceStart;
    }

    public void OnPointerUp(PointerEventData eventData) => isDown = false;

    public void OnPointerExit(PointerEventData eventData) => isDown = false;

    protected override void Update()
    {
        if (!isDown)
            return;
        float now = Time.TimeSinceStart;
        if (now - lastIsDownTime <= delay)
            return;
        if (!keep)
            lastIsDownTime = now;
        longPressCallBack.Invoke();
    }
}
