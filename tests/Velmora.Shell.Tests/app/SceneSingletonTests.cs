/*
 * Checks the one-instance rule of the scene singletons, with GlobalMessager and MyTimer as
 * examples. Adding a component fills the static Instance of its type at once, a second one is
 * turned away, and destroying the registered one frees the slot. The runs skip the start scene,
 * because its own services would already occupy the slots.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.App;

public sealed class SceneSingletonTests
{
    [Fact]
    public void A_second_instance_is_warned_about_disabled_and_destroyed_and_the_first_stays()
    {
        using var run = new ShellRun(loadStartScene: false);
        var first = new SceneObject("first").AddComponent<GlobalMessager>();
        var second = new SceneObject("second").AddComponent<GlobalMessager>();

        Assert.Same(first, GlobalMessager.Instance);
        // The second instance is disabled as soon as it is added, but its destruction only shows
        // after the next frame.
        Assert.False(second.Enabled);
        Assert.Contains((LogType.Warning, "Velmora", "[Warning][Normal]:\tSceneSingleton: 多个实例存在，后一个被删除! Name: GlobalMessager SceneObject: second"), run.Logs.All);

        run.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, GlobalMessager.Instance);
    }

    [Fact]
    public void Destroying_the_registered_instance_empties_the_slot_for_a_successor()
    {
        using var run = new ShellRun(loadStartScene: false);
        var first = new SceneObject("first").AddComponent<GlobalMessager>();
        // Destroy is followed by a frame before the slot is checked; only then can a successor
        // register.
        EngineObject.Destroy(first);
        run.Step();

        Assert.Null(GlobalMessager.Instance);
        var successor = new SceneObject("successor").AddComponent<GlobalMessager>();
        Assert.Same(successor, GlobalMessager.Instance);
        Assert.True(successor.Enabled);
    }

    [Fact]
    public void Each_type_has_its_own_slot()
    {
        using var run = new ShellRun(loadStartScene: false);
        var timer = new SceneObject("a").AddComponent<MyTimer>();
        var messager = new SceneObject("b").AddComponent<GlobalMessager>();

        Assert.Same(timer, MyTimer.Instance);
        Assert.Same(messager, GlobalMessager.Instance);
        // A shared slot would have produced the duplicate warning for the second component.
        Assert.DoesNotContain(run.Logs.All, l => l.Type == LogType.Warning);
    }
}
