/*
 * Writes an absolute local scale, blended linearly on all three axes, in place of the one the
 * transform had; halfway from 1 to 0.9 it is 0.95.
 */
using System.Numerics;
using Velmora.Engine;

/// <summary>The scale of the button's transform per state.</summary>
public sealed class EffectScale() : TimedEffect<Vector3>(Vector3.One, new Vector3(0.9f), new Vector3(0.75f))
{
    public Transform? transform;

    internal override bool HasTarget => !EngineObject.IsNull(transform);

    internal override void TakeDefaultTarget(ButtonEffect owner) => transform ??= owner.Transform;

    protected override void Write(Vector3 from, Vector3 to, float factor) => transform!.LocalScale = from + (to - from) * factor;
}
