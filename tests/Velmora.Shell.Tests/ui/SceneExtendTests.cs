/*
 * Checks the SceneExtend helpers that search a scene tree, add and destroy objects, and convert
 * positions. Tests build small trees with Child or Tree and mark objects with the private Marker
 * component, so a search can find only what the test placed. The run supplies the frames that
 * pending destruction needs, the log and the screen size.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Shell.Tests.UI;

public sealed class SceneExtendTests : IDisposable
{
    /// <summary>
    /// Destruction and delays take effect as this run steps, so tests assert that an object is gone
    /// only after a Step.
    /// </summary>
    private readonly WidgetRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Components_in_the_subtree_come_depth_first_parents_before_children()
    {
        var root = Tree();

        // The names are compared in order, so the test fixes the visiting order as well as the
        // set. With self: false only the root drops out.
        var all = SceneExtend.GetComponentsInAllChild(root, typeof(Marker), self: true).Select(c => c.SceneObject.Name);
        var below = SceneExtend.GetComponentsInAllChild(root, typeof(Marker), self: false).Select(c => c.SceneObject.Name);

        Assert.Equal(["Root", "A", "A1", "B", "B1"], all);
        Assert.Equal(["A", "A1", "B", "B1"], below);
    }

    [Fact]
    public void The_first_component_below_may_be_a_grandchild_when_the_first_child_lacks_it()
    {
        var root = new SceneObject("Root");
        // This child carries no Marker. The search must go down into it before trying its sibling,
        // otherwise Second's marker would be returned.
        var first = Child(root, "First");
        var grandchild = Child(first, "Grandchild").AddComponent<Marker>();
        Child(root, "Second").AddComponent<Marker>();

        Assert.Same(grandchild, SceneExtend.GetComponentInChild(root.Transform, typeof(Marker), self: false));
        // No object in the tree has a Camera, so even a search that includes the root ends in
        // null.
        Assert.Null(SceneExtend.GetComponentInChild(root.Transform, typeof(Camera), self: true));
    }

    [Fact]
    public void Parents_are_searched_upwards_from_the_object_or_from_its_parent()
    {
        var root = new SceneObject("Root");
        root.AddComponent<Marker>();
        var middle = Child(root, "Middle");
        var middleMarker = middle.AddComponent<Marker>();
        var leaf = Child(middle, "Leaf");
        // Root, Middle and Leaf all carry a Marker, so the one returned shows exactly where the
        // upward search began.
        var leafMarker = leaf.AddComponent<Marker>();
        middle.Tag = "Panel";

        Assert.Same(leafMarker, SceneExtend.GetComponentInParents(leafMarker, typeof(Marker), self: true));
        Assert.Same(middleMarker, SceneExtend.GetComponentInParents(leafMarker, typeof(Marker), self: false));
        // Takes no self flag and starts at the parent: the leaf's own marker is passed over.
        Assert.Same(middleMarker, SceneExtend.FindComponentInParent<Marker>(leaf.Transform));
        Assert.Same(middle.Transform, SceneExtend.FindInParentByTag(leaf.Transform, "Panel", self: false));
        Assert.Same(middle.Transform, SceneExtend.FindInParentByTag(middle.Transform, "Panel", self: true));
        // With the start left out only Root remains, which does not have the tag.
        Assert.Null(SceneExtend.FindInParentByTag(middle.Transform, "Panel", self: false));
    }

    [Fact]
    public void AddChild_names_the_copy_after_the_template_unless_told_and_keeps_its_transform_unless_reset()
    {
        // The layers differ so that the copy shows whose it takes. Dot is there to prove that the
        // parent's layer 5 reaches the copy's descendants too.
        var parent = new SceneObject("Parent") { Layer = 5 };
        var template = new SceneObject("Badge") { Layer = 0 };
        Child(template, "Dot");
        template.Transform.LocalPosition = new Vector3(3, 4, 0);
        template.Transform.LocalScale = new Vector3(2, 2, 2);

        // An empty name means the template's name is used. The position and scale compared below
        // are local ones, so the copy keeps its offset relative to the new parent.
        var kept = SceneExtend.AddChild(parent, template, "", initTrans: false)!;
        var reset = SceneExtend.AddChild(parent, template, "Reset", initTrans: true)!;

        Assert.Equal("Badge", kept.Name);
        Assert.Equal(new Vector3(3, 4, 0), kept.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), kept.Transform.LocalScale);
        Assert.Equal(parent.Transform, kept.Transform.Parent);
        Assert.Equal(5, kept.Transform.Find("Dot")!.SceneObject.Layer);
        Assert.Equal("Reset", reset.Name);
        Assert.Equal(Vector3.Zero, reset.Transform.LocalPosition);
        Assert.Equal(Vector3.One, reset.Transform.LocalScale);
        Assert.Null(SceneExtend.AddChild(null, template, "x", initTrans: true));
        // The cast picks the overload that takes a template; a bare null would also fit the one
        // that takes a name.
        Assert.Null(SceneExtend.AddChild(parent, (SceneObject?)null, "x", initTrans: true));
    }

    [Fact]
    public void AddChild_by_name_makes_an_empty_object_on_the_parents_layer()
    {
        // The parent is a widget with a RectTransform, and the new child is expected to have one
        // as well.
        var parent = _run.Add<Image>("Panel", 0, 0, 10, 10).SceneObject;
        parent.Layer = 5;

        var named = SceneExtend.AddChild(parent, "Slot", initTrans: true)!;
        // An empty name falls back to the shared default, as there is no template to name the
        // object after.
        var unnamed = SceneExtend.AddChild(parent, "", initTrans: false)!;

        Assert.Equal("Slot", named.Name);
        Assert.Equal(SceneExtend.DefaultObjectName, unnamed.Name);
        Assert.Equal(5, named.Layer);
        Assert.NotNull(named.RectTransform);
    }

    [Fact]
    public void DestructIfOnly_removes_the_whole_object_when_it_carries_nothing_else()
    {
        var lone = new SceneObject("Lone").AddComponent<Marker>();
        var crowded = new SceneObject("Crowded");
        var marker = crowded.AddComponent<Marker>();
        crowded.AddComponent<Other>();

        // Lone has only the marker, so its whole object goes. Crowded also holds Other, so it
        // loses the marker and lives on.
        SceneExtend.DestructIfOnly(lone);
        SceneExtend.DestructIfOnly(marker);
        _run.Step();

        Assert.True(lone.SceneObject.IsDestroyed);
        Assert.False(crowded.IsDestroyed);
        Assert.True(marker.IsDestroyed);
    }

    [Fact]
    public void Destroying_children_deactivates_them_and_moves_them_under_the_given_root()
    {
        var root = Tree();
        var bin = new SceneObject("Bin");
        // Collected before the call, because the children leave the root's list as soon as they
        // are moved.
        var children = root.Transform.Children.Select(c => c.SceneObject).ToArray();

        SceneExtend.DestroyChilds(root, bin.Transform);

        // Checked before any Step: the children are inactive and moved at once, while their
        // destruction waits for the frame. Only A and B count under the bin, as A1 and B1 stay
        // below their own parents.
        Assert.All(children, c => Assert.False(c.ActiveSelf));
        Assert.Equal(2, bin.Transform.ChildCount);
        _run.Step();
        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.Equal(0, root.Transform.ChildCount);
    }

    [Fact]
    public void A_delayed_destruct_waits_its_seconds()
    {
        var marker = new SceneObject("Later").AddComponent<Marker>();

        SceneExtend.DestructSceneObject(marker, 1);
        // Frames last 1/16 s, so 15 of them make 0.9375 s, just short of the delay; the next one
        // reaches 1 s.
        _run.Step(15);
        Assert.False(marker.SceneObject.IsDestroyed);
        _run.Step();

        Assert.True(marker.SceneObject.IsDestroyed);
    }

    [Fact]
    public void FindCmp_follows_a_path_and_logs_a_miss()
    {
        var root = Tree();

        // Path parts are separated by slashes and start below the given transform, whose own name
        // is left out.
        Assert.Equal("B1", SceneExtend.FindCmp(root.Transform, typeof(Marker), "B/B1")!.SceneObject.Name);
        Assert.Null(SceneExtend.FindCmp(root.Transform, typeof(Marker), "B/Nope"));
        // A miss gives null and also logs the starting object and the path, so a wrong path can be
        // traced.
        Assert.Contains(_run.Logs.Shell, l => l.Contains("Root has no descendant B/Nope", StringComparison.Ordinal));
    }

    [Fact]
    public void One_coordinate_of_the_local_position_is_replaced()
    {
        var obj = new SceneObject("Moved");
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);

        // Each call must keep the other two coordinates; starting from (1, 2, 3), a mix-up would
        // show in the final (7, 8, 9).
        SceneExtend.SetLocalPositionX(obj.Transform, 7);
        SceneExtend.SetLocalPositionY(obj.Transform, 8);
        SceneExtend.SetLocalPositionZ(obj.Transform, 9);
        // A null transform is ignored, without an exception.
        SceneExtend.SetLocalPositionX(null, 1);

        Assert.Equal(new Vector3(7, 8, 9), obj.Transform.LocalPosition);
    }

    [Fact]
    public void Without_a_camera_the_mouse_and_screen_helpers_give_zero()
    {
        var obj = new SceneObject("Plain");

        // Without a camera there is nothing to convert through, so both helpers return an empty
        // value instead of throwing.
        Assert.Equal(Vector3.Zero, SceneExtend.GetMousePosition(obj.Transform, null));
        Assert.Equal(default, SceneExtend.GetScreenRect(obj.Transform, null));
    }

    [Fact]
    public void The_screen_rectangle_is_the_screen_in_the_transforms_local_space()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var obj = new SceneObject("Scaled");
        obj.Transform.LocalScale = new Vector3(2, 2, 1);
        obj.Transform.LocalPosition = new Vector3(100, 50, 0);

        var rect = SceneExtend.GetScreenRect(obj.Transform, camera);

        // The screen is 400 x 300. Its corner (0, 0) becomes ((0 - 100) / 2, (0 - 50) / 2) = (-50,
        // -25), and the size is halved by the scale to 200 x 150.
        Assert.Equal(new Rect(-50, -25, 200, 150), rect);
    }

    /// <summary>
    /// Root holds A and B, A holds A1 and B holds B1, each with a Marker. The order in which
    /// children are attached is the order the depth-first test expects.
    /// </summary>
    private static SceneObject Tree()
    {
        var root = new SceneObject("Root");
        root.AddComponent<Marker>();
        var a = Child(root, "A");
        a.AddComponent<Marker>();
        Child(a, "A1").AddComponent<Marker>();
        var b = Child(root, "B");
        b.AddComponent<Marker>();
        Child(b, "B1").AddComponent<Marker>();
        return root;
    }

    /// <summary>
    /// worldPositionStays: false keeps the child's local values as they are instead of recomputing
    /// them to hold its place in the world.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>
    /// Declared only for these tests, so no engine object can carry one by accident.
    /// </summary>
    private sealed class Marker : Component;

    private sealed class Other : Component;
}
