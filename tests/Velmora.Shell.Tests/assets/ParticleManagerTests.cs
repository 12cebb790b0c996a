/*
 * Checks how a ParticleManager places effect templates under numbered nodes, starts and stops
 * their particle systems, and removes them. The constructor builds the whole tree and the
 * settings, but placement happens only in the first Step, so a test can still change a setting
 * before it. The tests then read the placed effects from GetEffectNode.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Assets;

public sealed class ParticleManagerTests : IDisposable
{
    private readonly ShellRun _run = new(loadStartScene: false);
    private readonly SceneObject _fx = new("fx");
    /// <summary>
    /// Two nodes carry the number 3, and the second lies inside node 5, so the search has to go
    /// below the first level and accept several matches. Number 7 has no template and must stay
    /// empty.
    /// </summary>
    private readonly SceneObject _node3a;
    private readonly SceneObject _node5;
    private readonly SceneObject _node3b;
    private readonly SceneObject _node7;
    private readonly ParticleManager _manager;

    public ParticleManagerTests()
    {
        // The manager sits beside the nodes and not above them, so the effects stay visible when
        // it hides its own object.
        _manager = Child(_fx, "manager").AddComponent<ParticleManager>();
        _node3a = Node(_fx, "a", 3);
        _node5 = Node(_fx, "b", 5);
        _node3b = Node(_node5, "c", 3);
        _node7 = Node(_fx, "d", 7);
        _node5.Layer = 4;
        // Paired by index with operationObjects: Spark goes to nodes numbered 3 and Smoke to 5,
        // which makes three effects in all.
        _manager.nodes = [3, 5];
        _manager.operationObjects = [Template("Spark", "{\"name\":\"Spark\",\"children\":[{\"name\":\"ps\",\"components\":[{\"type\":\"ParticleSystem\"}]}]}"),
            Template("Smoke", "{\"name\":\"Smoke\",\"transform\":{\"position\":[0,9,0]},\"components\":[{\"type\":\"ParticleManager\"}]," +
                              "\"children\":[{\"name\":\"ps\",\"components\":[{\"type\":\"ParticleSystem\"}]}]}")];
        // One position for two templates: Spark is moved to (1, 0, 0), while Smoke has no entry
        // and keeps the (0, 9, 0) of its template.
        _manager.positions = [new Vector3(1, 0, 0)];
        _manager.playOnInit = 1;
    }

    public void Dispose() => _run.Dispose();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    private static SceneObject Node(SceneObject parent, string name, int number)
    {
        var node = Child(parent, name);
        node.AddComponent<ParticleNode>().node = number;
        return node;
    }

    private static ObjectTemplate Template(string name, string root) =>
        ObjectTemplate.FromJson(name, TestBundles.Utf8($"{{\"name\":\"{name}\",\"root\":{root}}}"));

    /// <summary>
    /// OfType drops the null entry in the list, and the particle system is looked up on the
    /// children because both templates carry it there.
    /// </summary>
    private IEnumerable<ParticleSystem> Systems() => _manager.GetEffectNode().OfType<SceneObject>()
        .SelectMany(e => e.Transform.Children).Select(c => c.SceneObject.GetComponent<ParticleSystem>()!);

    [Fact]
    public void Each_template_goes_under_every_node_of_its_number_and_the_manager_hides_itself()
    {
        List<SceneObject?>? heard = null;
        _manager.message = efs => heard = efs;

        _run.Step();

        var efs = _manager.GetEffectNode();
        Assert.Same(efs, heard);
        // Three effects and a closing null. The effects follow the tree (a, b, then c inside b)
        // and not the templates, which would put both Sparks first.
        Assert.Equal(4, efs.Count);
        Assert.Equal([_node3a, _node5, _node3b], efs.Take(3).Select(e => e!.Transform.Parent!.SceneObject));
        Assert.Null(efs[3]);
        Assert.Empty(_node7.Transform.Children);
        Assert.Equal(["ef_node_3", "ef_node_5", "ef_node_3"], efs.Take(3).Select(e => e!.Name));
        Assert.False(_manager.SceneObject.ActiveSelf);
        Assert.All(efs.Take(3), e => Assert.True(e!.ActiveSelf));
        // The Smoke template brings a ParticleManager of its own, which must be gone from the
        // placed copy.
        Assert.Null(efs[1]!.GetComponent<ParticleManager>());
        Assert.Equal(new Vector3(1, 0, 0), efs[0]!.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 9, 0), efs[1]!.Transform.LocalPosition);
        Assert.Equal([4, 4], new[] { efs[1]!.Layer, efs[1]!.Transform.GetChild(0).SceneObject.Layer });
        Assert.All(Systems(), ps => Assert.True(ps.IsPlaying));
    }

    [Fact]
    public void SetEffectActive_stops_every_system_and_restarts_them()
    {
        _run.Step();

        _manager.SetEffectActive(false);
        Assert.All(Systems(), ps => Assert.False(ps.IsPlaying));
        _manager.SetEffectActive(true);

        // Assert.All passes on an empty sequence, so the count proves that there are systems to
        // check.
        Assert.Equal(3, Systems().Count());
        Assert.All(Systems(), ps => Assert.True(ps.IsPlaying));
    }

    [Fact]
    public void Without_playOnInit_the_placed_effects_stay_stopped()
    {
        _manager.playOnInit = 0;

        _run.Step();

        Assert.All(Systems(), ps => Assert.False(ps.IsPlaying));
    }

    [Fact]
    public void Placing_again_replaces_the_effects_and_destroying_the_manager_takes_them_along()
    {
        _run.Step();
        // Copied to an array, so the first set can still be checked after the second placement.
        var before = _manager.GetEffectNode().ToArray();

        _manager.Operation();
        _run.Step();
        var after = _manager.GetEffectNode().ToArray();
        EngineObject.Destroy(_manager);
        // Destroy takes effect during a step, so the check has to wait for one.
        _run.Step();

        Assert.All(before.OfType<SceneObject>(), e => Assert.True(e.IsDestroyed));
        Assert.All(after.OfType<SceneObject>(), e => Assert.True(e.IsDestroyed));
        Assert.Equal(3, after.OfType<SceneObject>().Count());
    }

    [Fact]
    public void The_act_lists_are_read_in_turn()
    {
        _manager.actDelays = [0.5f, 1.5f];
        _manager.actNames = ["attack"];

        // Reading has a side effect: each property moves on in its own list. The second pair gives
        // 1.5 and an empty string, because there is only one name, and the third delay falls back
        // to 0.
        Assert.Equal((0.5f, "attack"), (_manager.NextActDelay, _manager.NextActName));
        Assert.Equal((1.5f, ""), (_manager.NextActDelay, _manager.NextActName));
        Assert.Equal(0f, _manager.NextActDelay);
    }
}
