/*
 * Checks how an animation curve turns its keys into values: straight segments, flat-tangent
 * easing, steps, and keys added out of order. Each test builds its own curve and samples it with
 * Evaluate.
 */
namespace Velmora.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void A_linear_curve_is_a_straight_line_held_at_its_ends(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(time), 5);

    /// <summary>
    /// Keys built from time and value alone get flat tangents. A straight line would give exactly 1
    /// at time 0.2 and 9 at 1.8, so values below 1 and above 9 show the easing at both ends.
    /// </summary>
    [Fact]
    public void Flat_tangents_ease_in_and_out_between_keys()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(2f, 10f));

        Assert.Equal(5f, curve.Evaluate(1f), 5);
        Assert.True(curve.Evaluate(0.2f) < 1f);
        Assert.True(curve.Evaluate(1.8f) > 9f);
    }

    [Fact]
    public void An_infinite_tangent_makes_a_step()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));

        // The step holds the left key's value right up to the next key, whose own value applies
        // from its exact time.
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(3f, curve.Evaluate(1f));
    }

    [Fact]
    public void Keys_added_keep_time_order_and_an_empty_curve_is_zero()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0f, curve.Evaluate(3f));

        curve.AddKey(new Keyframe(1f, 5f));
        curve.AddKey(new Keyframe(0f, 2f));
        curve.AddKey(new Keyframe(0.5f, 4f));

        Assert.Equal([0f, 0.5f, 1f], curve.keys.Select(k => k.time));
        Assert.Equal(4f, curve.Evaluate(0.5f));
        Assert.Equal(3, curve.length);
    }
}
