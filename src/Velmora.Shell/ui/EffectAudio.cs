using Velmora.Engine;

/// <summary>Sounds per state; only a release plays one (the pressed clip), through the user-interface sound player.</summary>
public sealed class EffectAudio
{
    public bool active;
    public AudioClip? normal;
    public AudioClip? pressed;
    public AudioClip? disabled;

    internal void Apply(int state)
    {
        if (state == ButtonEffect.StateReleased && pressed is not null)
            ResourceManager.Instance?.PlayUIEffect(pressed);
    }
}
