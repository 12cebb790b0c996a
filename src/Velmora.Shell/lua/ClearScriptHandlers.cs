using Velmora.Engine;

/// <summary>
/// Detaches the scripts' handlers from the controls of its object and all descendants when destroyed,
/// so no script function runs for a control that is going away. The engine's controls are buttons;
/// text inputs, sliders, scrollbars, drop-downs and toggles join here when the toolkit has them.
/// </summary>
public sealed class ClearScriptHandlers : Component
{
    private readonly List<Button> m_buttons = [];

    protected override void OnDestroy()
    {
        SceneObject.GetComponentsInChildren(m_buttons, includeInactive: true);
        foreach (var button in m_buttons)
        {
            button.OnClick.RemoveAllListeners();
            // the engine's click event has no listeners bound in templates to switch off
            button.OnClick.Invoke();
        }
        m_buttons.Clear();
    }
}
