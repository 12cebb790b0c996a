using Velmora.Engine;

/// <summary>
/// The dev switch's reload key: F5 starts the scripts again from the content sources
/// (<see cref="DevMode.Reload"/>). One press per start scene: the reload replaces the scene, this with it.
/// </summary>
public sealed class ScriptReloader : Component
{
    public KeyCode key = KeyCode.F5;

    protected override void Update()
    {
        if (!Input.GetKeyDown(key))
            return;
        Enabled = false;
        DevMode.Reload();
    }
}
