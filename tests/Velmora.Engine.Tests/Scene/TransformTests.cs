/*
 * Checks the transform hierarchy: world and local placement across reparenting, Euler angles,
 * sibling order and lookup by name or path. Small helpers build parents, children and a UI tree
 * with inactive branches. Placement tests compare world matrices or points within a tolerance
 * where rotation brings rounding, and exactly where the numbers are whole. Objects made without a
 * parent are roots, which is why root order and root paths can be tested as well.
 */
using System.Numerics;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// An absolute limit, used for the distance between points and for each matrix element; it
    /// suits the small coordinates used here.
    /// </summary>
    private const float Tolerance = 1e-4f;
    private readonly TestPlayer _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Each scale is the same on all axes. Under a rotated parent with uneven scale, keeping the
    /// world placement could need a shear, which a position, rotation and scale cannot express.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Parents => new()
    {
        // parent position, rotation (degrees), scale
        { new Vector3(10, 5, 0), Vector3.Zero, Vector3.One },
        { new Vector3(-3, 2, 1), new Vector3(0, 0, 90), Vector3.One },
        { new Vector3(4, 0, 0), new Vector3(0, 0, 30), new Vector3(2, 2, 2) },
        { new Vector3(1, 1, 1), new Vector3(0, 0, -60), new Vector3(0.5f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void SetParent_keeping_the_world_placement_keeps_position_rotation_and_scale(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var parent = MakeParent(position, euler, scale);
        var child = new SceneObject("child").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.LocalEulerAngles = new Vector3(0, 0, 45);
        child.LocalScale = new Vector3(3, 3, 3);
        // Matrix4x4 is a struct, so this is a copy that the reparenting below cannot change.
        var before = child.LocalToWorldMatrix;

        // The local values have to absorb the parent's. Under the parent turned by 30 degrees and
        // scaled by 2, a child at 45 degrees and scale 3 needs a local 15 degrees and 1.5.
        child.SetParent(parent, worldPositionStays: true);

        AssertClose(before, child.LocalToWorldMatrix);
        Assert.Same(parent, child.Parent);
    }

    [Theory]
    [MemberData(nameof(Parents))]
    public void SetParent_without_keeping_the_world_placement_keeps_the_local_values(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var parent = MakeParent(position, euler, scale);
        var child = new SceneObject("child").Transform;
        child.LocalPosition = new Vector3(1, 2, 3);

        child.SetParent(parent, worldPositionStays: false);

        Assert.Equal(new Vector3(1, 2, 3), child.LocalPosition);
        // The world position does move here: it is the unchanged local point carried through the
        // parent.
        AssertClose(parent.TransformPoint(new Vector3(1, 2, 3)), child.Position);
    }

    [Fact]
    public void Moving_a_parent_moves_every_descendant_whose_world_matrix_was_already_read()
    {
        var root = new SceneObject("root").Transform;
        var child = new SceneObject("child").Transform;
        var grandChild = new SceneObject("grandChild").Transform;
        child.SetParent(root);
        grandChild.SetParent(child);
        grandChild.LocalPosition = new Vector3(1, 0, 0);
        // Reads the world position before anything moves, so a matrix remembered from this point
        // would show up as stale below.
        Assert.Equal(new Vector3(1, 0, 0), grandChild.Position);

        root.Position = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(11, 0, 0), grandChild.Position);

        root.LocalScale = new Vector3(2, 2, 2);
        // The root's scale stretches the grandchild's offset: 10 + 2×1 = 12.
        Assert.Equal(new Vector3(12, 0, 0), grandChild.Position);

        var other = new SceneObject("other").Transform;
        other.Position = new Vector3(0, 100, 0);
        child.SetParent(other, worldPositionStays: false);
        // The child keeps its zero local position and drops the old root's scale, so the offset is
        // 1 again, now from (0, 100, 0).
        Assert.Equal(new Vector3(1, 100, 0), grandChild.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(0f, 0f, 270f)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);

        var again = new SceneObject("again").Transform;
        // Feeds the angles read back into a second transform and compares matrices, since
        // different angle triples can describe the same rotation and need not match number for
        // number.
        again.LocalEulerAngles = t.LocalEulerAngles;
        AssertClose(t.LocalToWorldMatrix, again.LocalToWorldMatrix);
    }

    [Fact]
    public void Euler_z_turns_counter_clockwise_about_z_and_rotation_agrees_with_the_matrix()
    {
        var parent = MakeParent(Vector3.Zero, new Vector3(0, 0, 90), Vector3.One);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalEulerAngles = new Vector3(0, 0, 90);

        // A quarter turn takes +X to +Y. The child adds another quarter turn, half a turn in all,
        // and so ends at -X.
        AssertClose(new Vector3(0, 1, 0), parent.TransformPoint(new Vector3(1, 0, 0)));
        AssertClose(new Vector3(-1, 0, 0), child.TransformPoint(new Vector3(1, 0, 0)));
        // With no offset and unit scale, TransformPoint is pure rotation, so it must agree with
        // the world rotation applied on its own.
        AssertClose(Vector3.Transform(new Vector3(1, 0, 0), child.Rotation), child.TransformPoint(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void Sibling_order_follows_SetSiblingIndex_for_children_and_roots()
    {
        var parent = new SceneObject("p").Transform;
        var a = Child(parent, "a");
        var b = Child(parent, "b");
        var c = Child(parent, "c");

        c.SetAsFirstSibling();
        Assert.Equal("c a b", Names(parent.Children));
        c.SetAsLastSibling();
        // From a b c, a is taken out and put back at index 1, giving b a c.
        a.SetSiblingIndex(1);
        Assert.Equal("b a c", Names(parent.Children));
        // An index past the end is clamped to the last place, here 2.
        b.SetSiblingIndex(99);
        Assert.Equal("a c b", Names(parent.Children));
        Assert.Equal(2, b.GetSiblingIndex());

        var r2 = new SceneObject("r2").Transform;
        r2.SetAsFirstSibling();
        Assert.Equal(0, r2.GetSiblingIndex());
        // Roots are ordered among themselves in the same way, so r2 in front pushes the older root
        // to 1.
        Assert.Equal(1, parent.GetSiblingIndex());
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        var parent = new SceneObject("p").Transform;
        var child = Child(parent, "c");

        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        // The refused call must leave the hierarchy as it was, with the parent still a root.
        Assert.Null(parent.Parent);
    }

    [Theory]
    [InlineData("ui/panel/button", "button")]
    [InlineData("/ui/panel/button", "button")]
    [InlineData("/ui", "ui")]
    [InlineData("button", "button")]
    [InlineData("ui/panel/hidden", null)]
    [InlineData("ui/hidden/deep", null)]
    [InlineData("deep", null)]
    [InlineData("panel/button", null)]
    [InlineData("ui/nothing", null)]
    public void Find_by_name_or_root_path_sees_active_objects_only(string path, string? expected)
    {
        BuildUi();

        // A bare name matches at any depth, while a path has to start at a root, so "panel/button"
        // finds nothing. "deep" is not switched off itself but sits under an inactive object, and
        // that hides it too.
        Assert.Equal(expected, SceneObject.Find(path)?.Name);
    }

    [Theory]
    [InlineData("panel/button", "button")]
    [InlineData("panel/hidden", "hidden")]
    [InlineData("hidden/deep", "deep")]
    [InlineData("panel/none", null)]
    public void Transform_Find_walks_the_path_through_inactive_children_too(string path, string? expected)
    {
        var ui = BuildUi();

        // Here the path starts at the children of ui rather than at a root, and inactive objects
        // count as matches.
        Assert.Equal(expected, ui.Find(path)?.SceneObject.Name);
    }

    private static Transform BuildUi()
    {
        var ui = new SceneObject("ui").Transform;
        var panel = Child(ui, "panel");
        Child(panel, "button");
        // The name "hidden" is used twice, here under the panel and again under the root, so only
        // the path tells them apart.
        Child(panel, "hidden").SceneObject.SetActive(false);
        var hidden = Child(ui, "hidden");
        Child(hidden, "deep");
        // Switched off after its child is attached, and only on this object; "deep" is inactive
        // solely through its parent.
        hidden.SceneObject.SetActive(false);
        return ui;
    }

    private static Transform MakeParent(Vector3 position, Vector3 euler, Vector3 scale)
    {
        // The new object has no parent, so setting the world position also sets the local one.
        var parent = new SceneObject("parent").Transform;
        parent.Position = position;
        parent.LocalEulerAngles = euler;
        parent.LocalScale = scale;
        return parent;
    }

    private static Transform Child(Transform parent, string name)
    {
        var t = new SceneObject(name).Transform;
        // Keeps local values, so the child takes on the parent's placement instead of holding its
        // own in the world.
        t.SetParent(parent, worldPositionStays: false);
        return t;
    }

    private static string Names(IEnumerable<Transform> transforms) => string.Join(' ', transforms.Select(t => t.SceneObject.Name));

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
                Assert.True(MathF.Abs(expected[row, column] - actual[row, column]) < Tolerance, $"expected {expected}, got {actual}");
        }
    }
}
