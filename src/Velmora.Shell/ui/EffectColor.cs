/*
 * Blends all four channels of a graphic's colour linearly, alpha included; ButtonEffect steps it
 * before EffectAlpha, so on a shared graphic the alpha written there comes last.
 */
using Velmora.Engine;

/// <summary>The button's graphic colour per state.</summary>
public sealed class EffectColor() : TimedEffect<Color>(Color.White, Color.White, Color.White)
{
    public Graphic? graphic;

    internal override bool HasTarget => !EngineObject.IsNull(graphic);

    internal override void TakeDefaultTarget(ButtonEffect owner) => graphic ??= owner.GetComponent<Graphic>();

    protected override void Write(Color from, Color to, float factor) => graphic!.Color = new Color(
        from.R + (to.R - from.R) * factor, from.G + (to.G - from.G) * factor, from.B + (to.B - from.B) * factor, from.A + (to.A - from.A) * factor);
}
