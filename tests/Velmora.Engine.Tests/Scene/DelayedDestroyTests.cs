/*
 * Checks destruction with a delay, for whole objects and single components. Delays count scaled
 * game time, and the tests step frames of 0.1 s to land just before or after the moment.
 */
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Scene;

public sealed class DelayedDestroyTests
{
    [Theory]
    [InlineData(true, 1f, 4)]
    [InlineData(false, 1f, 4)]
    // the delay is game time: at half speed it takes twice the frames
    [InlineData(true, 0.5f, 9)]
    public void An_object_goes_at_the_end_of_the_first_frame_after_its_delay(bool active, float timeScale, int framesAlive)
    {
        using var test = new TestPlayer();
        var obj = new SceneObject("Doomed");
        obj.SetActive(active);
        Time.TimeScale = timeScale;

        // 0.5 s takes five frames at full speed, so the object survives four; at half speed a
        // frame adds 0.05 s, so it survives nine and goes in the tenth.
        EngineObject.Destroy(obj, 0.5f);
        // frames of 0.1 s
        test.Step(framesAlive, 0.1);
        Assert.False(obj.IsDestroyed);
        test.Step(1, 0.1);

        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void A_component_destroyed_with_a_delay_leaves_its_object()
    {
        using var test = new TestPlayer();
        var obj = new SceneObject("Keeper");
        var probe = obj.AddComponent<Probe>();

        EngineObject.Destroy(probe, 0.2f);
        test.Step(3, 0.1);

        Assert.True(probe.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Null(obj.GetComponent<Probe>());
    }

    [Fact]
    public void An_object_destroyed_before_its_delay_is_not_destroyed_again()
    {
        using var test = new TestPlayer();
        var obj = new SceneObject("Doomed");
        obj.AddComponent<Probe>();
        EngineObject.Destroy(obj, 0.2f);

        // This removes the object at the end of the next frame; the remaining steps pass the 0.2 s
        // mark, where the earlier request comes due.
        EngineObject.Destroy(obj);
        test.Step(4, 0.1);

        Assert.Single(TestPlayer.Calls, c => c == "Doomed.OnDestroy");
    }
}
