using Velmora.Engine;

/// <summary>
/// Detaches the scripts' handlers from the controls of its object and all descendants when destroyed,
/// so no script function runs for a control that is going away, and the functions can be collected.
/// The engine's controls are buttons; text inputs, sliders, scrollbars, drop-downs and toggles join
/// here when the toolkit has them.
/// </summary>
public sealed class ClearScriptHandlers : Component
{
    protected override void OnDestroy() => Clear(SceneObject);

    // The engine destroys children before their parent, so their controls are already marked destroyed
    // here and the engine's own lookups skip them: walk the tree directly.
    private static void Clear(SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            if (component is Button button)
            {
                button.OnClick.RemoveAllListeners();
                // the engine's click event has no listeners bound in templates to switch off
                button.OnClick.Invoke();
            }
        }
        foreach (var child in obj.Transform.Children)
            Clear(child.SceneObject);
    }
}
