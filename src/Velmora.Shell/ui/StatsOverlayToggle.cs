using Velmora.Engine;

/// <summary>Shows and hides a <see cref="StatsOverlay"/> with a key; it sits on an object that stays active.</summary>
public sealed class StatsOverlayToggle : Component
{
    public KeyCode key = KeyCode.F3;
    public StatsOverlay? overlay;

    protected override void Update()
    {
        if (Input.GetKeyDown(key) && !IsNull(overlay))
            overlay!.SceneObject.SetActive(!overlay.SceneObject.ActiveSelf);
    }
}
