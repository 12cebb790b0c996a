using Velmora.Engine;

/// <summary>
/// A button look that changes over time between its normal, pressed and disabled values: each state
/// moves from the value of the state before it to its own (normal after disabled, pressed after normal,
/// normal after pressed, disabled after normal).
/// </summary>
public abstract class TimedEffect<T> where T : IEquatable<T>
{
    public bool active;

    /// <summary>Seconds a transition takes; 0 or less jumps to the new value.</summary>
    public float duration;

    public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);

    public T normal;
    public T pressed;
    public T disabled;

    protected TimedEffect(T normal, T pressed, T disabled)
    {
        this.normal = normal;
        this.pressed = pressed;
        this.disabled = disabled;
    }

    /// <summary>Writes the look of <paramref name="state"/> <paramref name="t"/> seconds into its transition.</summary>
    internal void Apply(int state, float t)
    {
        if (!HasTarget)
            return;
        (T From, T To) ends;
        switch (state)
        {
            case ButtonEffect.StateNormal:
                ends = (disabled, normal);
                break;
            case ButtonEffect.StatePressed:
                ends = (normal, pressed);
                break;
            case ButtonEffect.StateReleased:
                ends = (pressed, normal);
                break;
            case ButtonEffect.StateDisabled:
                ends = (normal, disabled);
                break;
            default:
                return;
        }
        if (ends.From.Equals(ends.To))
            return;
        float factor = duration <= 0 || t > duration ? 1f : t <= 0 ? 0f : curve?.Evaluate(t / duration) ?? t / duration;
        Write(ends.From, ends.To, factor);
    }

    internal abstract bool HasTarget { get; }

    /// <summary>Takes the target from the button's own object when none is set.</summary>
    internal abstract void TakeDefaultTarget(ButtonEffect owner);

    protected abstract void Write(T from, T to, float factor);
}
