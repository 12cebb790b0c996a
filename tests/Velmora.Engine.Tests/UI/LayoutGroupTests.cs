/*
 * Checks where horizontal, vertical and grid layout groups place their children. Group builds a
 * canvas with one group and square children, the test sets the layout properties, and a frame runs
 * the layout. Placed then turns each child's transform into a rectangle in the group's space. That
 * space starts at the bottom-left with y pointing up, so the first row has the largest y.
 */
using System.Numerics;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    [Fact]
    public void A_horizontal_group_places_children_left_to_right_with_padding_and_spacing()
    {
        using var test = new TestPlayer();
        var group = Group<HorizontalLayoutGroup>(300, 100, out var children, 40, 60, 20);
        group.Padding = new RectOffset(left: 10, top: 5);
        group.Spacing = 4;

        test.Frame();

        // Each x is the previous one plus width and spacing: 10, 10 + 40 + 4 = 54, 54 + 60 + 4 =
        // 118. Tops line up at 100 - 5 = 95, so y is 95 minus the child's height.
        Assert.Equal([new(10, 55, 40, 40), new(54, 35, 60, 60), new(118, 75, 20, 20)], children.Select(Placed));
    }

    [Fact]
    public void A_vertical_group_can_centre_its_block_and_stretch_its_children()
    {
        using var test = new TestPlayer();
        var group = Group<VerticalLayoutGroup>(100, 200, out var children, 40, 60);
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.ChildControlWidth = true;

        test.Frame();

        // block of 100 units centred in 200: rows start 50 from the top
        Assert.Equal([new(0, 110, 100, 40), new(0, 50, 100, 60)], children.Select(Placed));
    }

    [Fact]
    public void A_grid_fills_rows_of_as_many_cells_as_fit()
    {
        using var test = new TestPlayer();
        var group = Group<GridLayoutGroup>(230, 200, out var children, 1, 1, 1, 1, 1);
        group.CellSize = new Vector2(50, 30);
        group.Spacing = new Vector2(10, 5);

        test.Frame();

        var placed = children.Select(Placed).ToList();
        // Four columns fit exactly, as 4 * 50 + 3 * 10 = 230, so the fifth child wraps. The fourth
        // sits at x = 3 * 60 = 180, and the second row at 170 - 30 - 5 = 135. The children's own
        // size of 1 gives way to the cell size.
        Assert.Equal(new Rect(0, 170, 50, 30), placed[0]);
        Assert.Equal(new Rect(180, 170, 50, 30), placed[3]);
        Assert.Equal(new Rect(0, 135, 50, 30), placed[4]);
    }

    [Fact]
    public void A_settled_layout_leaves_its_children_alone()
    {
        using var test = new TestPlayer();
        Group<HorizontalLayoutGroup>(300, 100, out var children, 40, 60);
        test.Frame();
        // Read after the first layout. A group that wrote to its children again on later frames,
        // even with equal values, could raise this number.
        int version = children[1].Version;

        test.Frame(3);

        Assert.Equal(version, children[1].Version);
    }

    /// <summary>
    /// Creates one square child per entry in sizes, in layout order, so children[i] matches
    /// sizes[i].
    /// </summary>
    private static T Group<T>(float width, float height, out List<RectTransform> children, params float[] sizes) where T : LayoutGroup, new()
    {
        var canvas = Ui.Canvas();
        var group = Ui.Add<T>(canvas, "Group", 0, 0, width, height);
        children = [];
        for (int i = 0; i < sizes.Length; i++)
            children.Add(Ui.Image(group, $"Child{i}", 0, 0, sizes[i], sizes[i], Color.White).RectTransform);
        return group;
    }

    /// <summary>The child's rectangle in its group's space (the group's origin is its bottom-left corner).</summary>
    private static Rect Placed(RectTransform child)
    {
        // The local position is that of the pivot and Rect is measured from the pivot, so their
        // sum is the bottom-left corner for any pivot.
        var position = child.LocalPosition;
        var rect = child.Rect;
        return new Rect(position.X + rect.X, position.Y + rect.Y, rect.Width, rect.Height);
    }
}
