/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size delta into a rect, a
 * local position and world corners. The constructor makes the parent, Child hangs a configured
 * element under it, and the expected numbers are worked out by hand from the parent's size. Some
 * tests measure a child, change it or its parent, and measure again, so a layout kept from the
 * first reading would fail them.
 */
using System.Numerics;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Scene;

public sealed class RectTransformTests : IDisposable
{
    private static readonly Vector2 s_center = new(0.5f, 0.5f);
    private readonly TestPlayer _t = new();
    private readonly RectTransform _parent;

    public RectTransformTests()
    {
        // a 200×100 root element
        _parent = new SceneObject("parent", useRectTransform: true).RectTransform!;
        _parent.SizeDelta = new Vector2(200, 100);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The rect is measured from the child's own pivot, the local position from the parent's pivot.
    /// Size is anchor span times parent size plus size delta. For the stretched top edge that gives
    /// 200×1+0 by 100×0+30, so 200×30, and a pivot of (0.5, 1) starts the rect at (-100, -30). The
    /// pivot's place between the anchors is (0, 50) in the parent, and the anchored offset of -5
    /// makes it (0, 45).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, parent pivot → rect, local position
        { "stretch", Vector2.Zero, Vector2.One, s_center, Vector2.Zero, Vector2.Zero, s_center, new Rect(-100, -50, 200, 100), Vector2.Zero },
        { "stretch with insets", Vector2.Zero, Vector2.One, s_center, new(5, 0), new(-20, -10), s_center, new Rect(-90, -45, 180, 90), new(5, 0) },
        { "stretch, parent pivot bottom-left", Vector2.Zero, Vector2.One, s_center, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Rect(-100, -50, 200, 100), new(100, 50) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 30), s_center, new Rect(0, 0, 50, 30), new(-90, -30) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(40, 20), s_center, new Rect(-40, -20, 40, 20), new(90, 40) },
        { "centre, pivot top-left", s_center, s_center, new(0, 1), Vector2.Zero, new(60, 40), s_center, new Rect(0, -40, 60, 40), Vector2.Zero },
        { "top edge stretched across", new(0, 1), Vector2.One, new(0.5f, 1), new(0, -5), new(0, 30), s_center, new Rect(-100, -30, 200, 30), new(0, 45) },
        { "left edge stretched up, pivot left", Vector2.Zero, new(0, 1), new(0, 0.5f), Vector2.Zero, new(20, -10), new(1, 1), new Rect(0, -45, 20, 90), new(-200, -50) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_rect(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 parentPivot, Rect rect, Vector2 localPosition)
    {
        _parent.Pivot = parentPivot;
        var child = Child(anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);

        // Compared with == inside Assert.True so that a failure can name the layout case.
        Assert.True(rect == child.Rect, $"{name}: rect {child.Rect}");
        Assert.Equal(new Vector3(localPosition, 0), child.LocalPosition);
    }

    [Fact]
    public void World_corners_run_bottom_left_top_left_top_right_bottom_right_through_the_parent()
    {
        // The child's bottom-left is (-90, -30) in the parent. Scaling by 2 and adding (300, 200)
        // gives (120, 140), and the 50×30 size becomes 100×60, which puts the opposite corner at
        // (220, 200).
        _parent.LocalPosition = new Vector3(300, 200, 0);
        _parent.LocalScale = new Vector3(2, 2, 1);
        var child = Child(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 30));

        Assert.Equal([new(120, 140, 0), new(120, 200, 0), new(220, 200, 0), new(220, 140, 0)], Corners(child));
    }

    [Fact]
    public void Resizing_the_parent_moves_the_corners_of_a_child_already_measured()
    {
        var corner = Child(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 30));
        var stretched = Child(Vector2.Zero, Vector2.One, s_center, Vector2.Zero, Vector2.Zero);
        // These first readings matter: they let the layout be computed once before the parent
        // changes.
        Assert.Equal(new Vector3(-90, -30, 0), Corners(corner)[0]);
        Assert.Equal(new Vector3(100, 50, 0), Corners(stretched)[2]);

        _parent.SizeDelta = new Vector2(400, 300);

        // The resized parent now starts at (-200, -150), so the anchored offset (10, 20) lands on
        // (-190, -130), while the stretched child reaches the new top-right corner.
        Assert.Equal(new Vector3(-190, -130, 0), Corners(corner)[0]);
        Assert.Equal(new Vector3(200, 150, 0), Corners(stretched)[2]);
    }

    [Fact]
    public void Changing_the_pivot_keeps_the_anchored_position_and_moves_the_rect()
    {
        var child = Child(s_center, s_center, s_center, new(10, 0), new(60, 40));
        Assert.Equal(new Vector3(-20, -20, 0), Corners(child)[0]);

        // With a centred pivot the 60×40 rect starts at 10-30, 0-20. With the pivot at its
        // bottom-left, the corner sits on the anchored point itself.
        child.Pivot = Vector2.Zero;

        Assert.Equal(new Vector2(10, 0), child.AnchoredPosition);
        Assert.Equal(new Vector3(10, 0, 0), Corners(child)[0]);
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position_by_as_much()
    {
        var child = Child(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 30));

        // The child starts at local (-90, -30), so going to the origin adds (90, 30) to the
        // anchored (10, 20). Z has no anchored counterpart and must simply be kept.
        child.LocalPosition = new Vector3(0, 0, 5);

        Assert.Equal(new Vector2(100, 50), child.AnchoredPosition);
        Assert.Equal(new Vector3(0, 0, 5), child.LocalPosition);
    }

    [Theory]
    [InlineData(0, 150f, -50f)]
    [InlineData(1, 40f, -60f)]
    public void SetSizeWithCurrentAnchors_gives_that_size_on_stretched_anchors(int axis, float size, float expectedDelta)
    {
        var child = Child(Vector2.Zero, Vector2.One, s_center, Vector2.Zero, Vector2.Zero);

        // The anchors already span the parent, so the size delta has to make up the difference:
        // 150-200 = -50 across, 40-100 = -60 up.
        child.SetSizeWithCurrentAnchors(axis, size);

        Assert.Equal(size, axis == 0 ? child.Rect.Width : child.Rect.Height);
        Assert.Equal(expectedDelta, axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);
    }

    private RectTransform Child(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var child = new SceneObject("child", useRectTransform: true).RectTransform!;
        // Parented first, and with the anchored position and size written last, so no later setter
        // can alter those two inputs.
        child.SetParent(_parent, worldPositionStays: false);
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.AnchoredPosition = anchoredPosition;
        child.SizeDelta = sizeDelta;
        return child;
    }

    private static Vector3[] Corners(RectTransform rect)
    {
        // Index 0 is bottom-left, 1 top-left, 2 top-right and 3 bottom-right; tests pick corners
        // by these indexes.
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return corners;
    }
}
