/*
 * Checks that SceneObjectPool makes its copies up front, hands out the last one first and takes a
 * copy back only under its own name. The idle copies are children of the shared root, which lets
 * the tests inspect them, and the logs are cleared just before the call whose message is checked.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Assets;

public sealed class SceneObjectPoolTests : IDisposable
{
    private readonly ShellRun _run = new(loadStartScene: false);
    private readonly ObjectTemplate _unit = ObjectTemplate.FromJson("Unit",
        TestBundles.Utf8("{\"name\":\"Unit\",\"root\":{\"name\":\"Unit\",\"transform\":{\"position\":[1,2,3]}}}"));
    private readonly SceneObject _root = new("pool");

    /// <summary>
    /// The root stands away from the origin so that a kept world position would show: the copies
    /// would then have the local position (-9, 2, 3), not the template's (1, 2, 3).
    /// </summary>
    public SceneObjectPoolTests() => _root.Transform.LocalPosition = new Vector3(10, 0, 0);

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_pool_of_two_hands_out_the_last_copy_first_then_none_with_a_warning()
    {
        var pool = new SceneObjectPool("units", _unit, 2, 5, _root.Transform);
        // Taken before any copy is handed out, so the array keeps the order in which the children
        // were made.
        var idle = _root.Transform.Children.Select(t => t.SceneObject).ToArray();
        Assert.Equal(2, idle.Length);
        Assert.All(idle, copy => Assert.False(copy.ActiveSelf));
        Assert.All(idle, copy => Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition));

        var first = pool.NextAvailableObject();
        var second = pool.NextAvailableObject();
        _run.Logs.Clear();
        // Both copies are out, so this gives null; the 5 passed to the constructor does not make
        // the pool grow.
        var none = pool.NextAvailableObject();

        Assert.Same(idle[1], first);
        Assert.Same(idle[0], second);
        Assert.True(first!.ActiveSelf && second!.ActiveSelf);
        Assert.Null(none);
        Assert.Equal(["[Warning][Normal]:\tNo object available & cannot grow pool: units"], _run.Logs.Shell);
        Assert.Equal(2, pool.poolSize);
    }

    [Fact]
    public void A_copy_returned_under_another_name_stays_out_and_the_error_names_this_pool()
    {
        var pool = new SceneObjectPool("units", _unit, 1, 1, _root.Transform);
        var copy = pool.NextAvailableObject()!;
        var elsewhere = new SceneObject("elsewhere");
        // Moved off the root so that the parent shows whether a return was accepted.
        copy.Transform.SetParent(elsewhere.Transform);
        _run.Logs.Clear();

        pool.ReturnObjectToPool("heroes", copy);

        Assert.Equal(["[Error][Normal]:\tTrying to add object to incorrect pool units "], _run.Logs.Shell);
        Assert.True(copy.ActiveSelf);
        Assert.Same(elsewhere.Transform, copy.Transform.Parent);
        Assert.Null(pool.NextAvailableObject());

        // Under the right name the copy is switched off, put back below the root and can be handed
        // out again.
        pool.ReturnObjectToPool("units", copy);

        Assert.False(copy.ActiveSelf);
        Assert.Same(_root.Transform, copy.Transform.Parent);
        Assert.Same(copy, pool.NextAvailableObject());
    }
}
