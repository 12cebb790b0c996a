/*
 * Adds and removes effect objects as a button changes state, holding no reference to them: Remove
 * finds an object again by the fixed name Add gave it under the parent.
 */
using Velmora.Engine;

/// <summary>Effect objects per state, made under <see cref="parent"/> and named after their state.</summary>
public sealed class EffectParticle
{
    public const string NormalName = "ef_normal";
    public const string PressedName = "ef_pressed";
    public const string DisabledName = "ef_disabled";

    public bool active;
    public SceneObject? parent;
    public ObjectTemplate? normal;
    public ObjectTemplate? pressed;
    public ObjectTemplate? disabled;

    internal void Apply(int state)
    {
        if (EngineObject.IsNull(parent))
            return;
        switch (state)
        {
            case ButtonEffect.StateNormal:
                Remove(DisabledName);
                Add(normal, NormalName);
                break;
            // The normal object stays while the button is pressed; the pressed one joins it and
            // goes at the release, which therefore has nothing to add.
            case ButtonEffect.StatePressed:
                Add(pressed, PressedName);
                break;
            case ButtonEffect.StateReleased:
                Remove(PressedName);
                break;
            case ButtonEffect.StateDisabled:
                Remove(NormalName);
                Add(disabled, DisabledName);
                break;
        }
    }

    private void Remove(string name)
    {
        // A missing child is no error: a state without a template added nothing, so there is
        // nothing to take away.
        if (parent!.Transform.Find(name) is { } child)
            EngineObject.Destroy(child.SceneObject);
    }

    private void Add(ObjectTemplate? template, string name)
    {
        if (template is not null)
            SceneExtend.AddChild(parent, template, name, initTrans: true)?.SetActive(true);
    }
}
