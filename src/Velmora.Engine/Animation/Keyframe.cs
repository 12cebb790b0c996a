namespace Velmora.Engine;

/// <summary>One point of an <see cref="AnimationCurve"/>: a value at a time, and the slopes arriving and leaving.</summary>
public struct Keyframe(float time, float value, float inTangent, float outTangent)
{
    public float time = time;
    public float value = value;
    public float inTangent = inTangent;
    public float outTangent = outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f)
    {
    }
}
