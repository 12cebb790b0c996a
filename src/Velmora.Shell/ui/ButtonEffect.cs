using Velmora.Engine;

/// <summary>
/// Feedback for a button's four states (normal, pressed, released, disabled): colour, alpha and scale
/// transitions over real time, a sprite swap, a sound on release and effect objects. It follows the
/// button's interactable flag every frame and its presses through the pointer events.
/// </summary>
public sealed class ButtonEffect : Component, IPointerDownHandler, IPointerUpHandler
{
    public const int StateNormal = 1;
    public const int StatePressed = 2;
    public const int StateReleased = 3;
    public const int StateDisabled = 4;

    public EffectColor? efr_color;
    public EffectAlpha? efr_alpha;
    public EffectScale? efr_scale;
    public EffectSprite? efr_sprite;
    public EffectAudio? efr_audio;
    public EffectParticle? efr_particle;

    /// <summary>The button watched; the one on the same object when none is set.</summary>
    public Button? button;

    // true while the disabled look is shown for a non-interactable button
    private bool usable;
    private int state;
    // real time at which the running timed transition began
    private float starttime;
    // no timed transition is running
    private bool isEnd = true;

    /// <summary>The last state triggered (1 normal, 2 pressed, 3 released, 4 disabled).</summary>
    public int State => state;

    public bool IsEnd => isEnd;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            TriggingEffect(StatePressed);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            TriggingEffect(StateReleased);
    }

    /// <summary>Enters a state: the sprite, sound and effect objects at once, the timed looks from now on. Presses are ignored while the button is not interactable.</summary>
    public void TriggingEffect(int newState)
    {
        if (newState is StatePressed or StateReleased && button is not null && !button.Interactable)
            return;
        state = newState;
        TakeDefaultTargets();
        ApplyInstantEffects();
        if (efr_color is { active: true } || efr_alpha is { active: true } || efr_scale is { active: true })
        {
            isEnd = false;
            starttime = Time.RealtimeSinceStartup;
        }
    }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        usable = button is not null && !button.Interactable;
        state = button is { Interactable: true } ? StateNormal : StateDisabled;
        TakeDefaultTargets();
        if (efr_sprite is { active: true })
            efr_sprite.Apply(state);
        if (efr_particle is { active: true })
            efr_particle.Apply(state);
    }

    protected override void Update()
    {
        if (button is not null)
        {
            if (button.Interactable && usable)
            {
                TriggingEffect(StateNormal);
                usable = false;
            }
            else if (!button.Interactable && !usable)
            {
                TriggingEffect(StateDisabled);
                usable = true;
            }
        }
        if (isEnd)
            return;
        float t = Time.RealtimeSinceStartup - starttime;
        if (t <= 0)
            return;
        bool ended = true;
        ended &= Step(efr_color, t);
        ended &= Step(efr_alpha, t);
        ended &= Step(efr_scale, t);
        isEnd = ended;
    }

    /// <summary>Applies an active timed look; true when its transition is over (or it is not active).</summary>
    private bool Step<T>(TimedEffect<T>? effect, float t) where T : IEquatable<T>
    {
        if (effect is not { active: true })
            return true;
        effect.Apply(state, Math.Min(t, effect.duration));
        return t > effect.duration;
    }

    /// <summary>Missing targets come from the own object; records set after creation (by scripts) get theirs at their first use.</summary>
    private void TakeDefaultTargets()
    {
        efr_color?.TakeDefaultTarget(this);
        efr_alpha?.TakeDefaultTarget(this);
        efr_scale?.TakeDefaultTarget(this);
        if (efr_sprite is not null && IsNull(efr_sprite.sprite))
            efr_sprite.sprite = GetComponent<UISprite>();
        if (efr_particle is not null && IsNull(efr_particle.parent))
            efr_particle.parent = SceneObject;
    }

    private void ApplyInstantEffects()
    {
        if (efr_sprite is { active: true })
            efr_sprite.Apply(state);
        if (efr_audio is { active: true })
            efr_audio.Apply(state);
        if (efr_particle is { active: true })
            efr_particle.Apply(state);
    }
}
