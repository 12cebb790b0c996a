/*
 * Blends only the alpha of a graphic, reading the colour back on each write so that red, green and
 * blue keep what others, such as EffectColor, have set.
 */
using Velmora.Engine;

/// <summary>The alpha of the button's graphic colour per state.</summary>
public sealed class EffectAlpha() : TimedEffect<float>(1f, 1f, 1f)
{
    public Graphic? graphic;

    internal override bool HasTarget => !EngineObject.IsNull(graphic);

    internal override void TakeDefaultTarget(ButtonEffect owner) => graphic ??= owner.GetComponent<Graphic>();

    protected override void Write(float from, float to, float factor) => graphic!.Color = graphic.Color with { A = from + (to - from) * factor };
}
