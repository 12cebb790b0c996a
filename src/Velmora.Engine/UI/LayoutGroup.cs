using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Places the active children of its object inside its rectangle (less the padding). The canvas runs
/// the layout before drawing, parents before children; a child is only touched when its place
/// changes, so a settled layout costs no mesh rebuilds.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _children = [];

    public RectOffset Padding { get; set; } = new();

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Horizontal fraction of the free space left of the block: 0, 0.5 or 1.</summary>
    protected float AlignmentX => (int)ChildAlignment % 3 * 0.5f;

    /// <summary>Vertical fraction of the free space above the block: 0, 0.5 or 1.</summary>
    protected float AlignmentY => (int)ChildAlignment / 3 * 0.5f;

    internal void ApplyLayout()
    {
        if (SceneObject.RectTransform is not { } own)
            return;
        _children.Clear();
        var children = own.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && child.SceneObject.ActiveSelf)
                _children.Add(child);
        }
        if (_children.Count == 0)
            return;
        var rect = own.Rect;
        var inner = new Vector2(rect.Width - Padding.Left - Padding.Right, rect.Height - Padding.Top - Padding.Bottom);
        Arrange(_children, inner);
    }

    /// <summary>Places the children in a free area of <paramref name="inner"/> units below and right of the padding's corner.</summary>
    protected abstract void Arrange(IReadOnlyList<RectTransform> children, Vector2 inner);

    /// <summary>Puts a child at an offset from the padded top-left corner, x right and y down, with that size.</summary>
    protected void Place(RectTransform child, float x, float yDown, Vector2 size)
    {
        var topLeft = new Vector2(0f, 1f);
        var position = new Vector2(Padding.Left + x + child.Pivot.X * size.X, -(Padding.Top + yDown) - (1f - child.Pivot.Y) * size.Y);
        if (child.AnchorMin != topLeft)
            child.AnchorMin = topLeft;
        if (child.AnchorMax != topLeft)
            child.AnchorMax = topLeft;
        if (child.SizeDelta != size)
            child.SizeDelta = size;
        if (child.AnchoredPosition != position)
            child.AnchoredPosition = position;
    }
}
