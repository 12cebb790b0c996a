using Velmora.Engine;

/// <summary>The sprite shown per state, by name through a <see cref="UISprite"/>; an empty name keeps the sprite.</summary>
public sealed class EffectSprite
{
    public bool active;
    public UISprite? sprite;
    public string normal = string.Empty;
    public string pressed = string.Empty;
    public string disabled = string.Empty;

    internal void Apply(int state)
    {
        if (EngineObject.IsNull(sprite))
            return;
        string name = state switch
        {
            ButtonEffect.StateNormal or ButtonEffect.StateReleased => normal,
            ButtonEffect.StatePressed => pressed,
            ButtonEffect.StateDisabled => disabled,
            _ => string.Empty,
        };
        if (!string.IsNullOrEmpty(name))
            sprite!.SpriteName = name;
    }
}
