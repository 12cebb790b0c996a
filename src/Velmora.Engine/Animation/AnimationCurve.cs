namespace Velmora.Engine;

/// <summary>
/// A function of one float given by keyframes in time order: between two keys a cubic Hermite segment
/// with the leaving key's out-tangent and the arriving key's in-tangent (an infinite tangent holds the
/// earlier value, a step); before the first key and after the last the curve keeps their values.
/// </summary>
public sealed class AnimationCurve
{
    /// <summary>The keys, in ascending time.</summary>
    public Keyframe[] keys = [];

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    public int length => keys.Length;

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0)
            return 0f;
        if (time <= k[0].time)
            return k[0].value;
        if (time >= k[^1].time)
            return k[^1].value;
        int next = 1;
        while (k[next].time < time)
            next++;
        var from = k[next - 1];
        var to = k[next];
        float span = to.time - from.time;
        if (span <= 0f || float.IsInfinity(from.outTangent) || float.IsInfinity(to.inTangent))
            return from.value;
        float s = (time - from.time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * from.value
            + (s3 - 2 * s2 + s) * span * from.outTangent
            + (-2 * s3 + 3 * s2) * to.value
            + (s3 - s2) * span * to.inTangent;
    }

    public void AddKey(Keyframe key)
    {
        int at = Array.FindIndex(keys, k => k.time > key.time);
        var list = keys.ToList();
        list.Insert(at < 0 ? list.Count : at, key);
        keys = list.ToArray();
    }
}
