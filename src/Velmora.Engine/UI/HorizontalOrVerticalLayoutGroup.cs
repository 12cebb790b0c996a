using System.Numerics;

namespace Velmora.Engine;

/// <summary>Lays children out in one row or column, in sibling order, with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>When set, the children's widths are set: shared equally in a row, the full width in a column.</summary>
    public bool ChildControlWidth { get; set; }

    /// <summary>When set, the children's heights are set: shared equally in a column, the full height in a row.</summary>
    public bool ChildControlHeight { get; set; }

    private protected abstract bool IsVertical { get; }

    protected override void Arrange(IReadOnlyList<RectTransform> children, Vector2 inner)
    {
        int main = IsVertical ? 1 : 0, cross = 1 - main;
        bool controlMain = IsVertical ? ChildControlHeight : ChildControlWidth;
        bool controlCross = IsVertical ? ChildControlWidth : ChildControlHeight;
        float shared = (inner[main] - Spacing * (children.Count - 1)) / children.Count;
        float total = Spacing * (children.Count - 1);
        for (int i = 0; i < children.Count; i++)
            total += controlMain ? shared : children[i].Rect.Size[main];
        float alignMain = IsVertical ? AlignmentY : AlignmentX, alignCross = IsVertical ? AlignmentX : AlignmentY;
        float offset = (inner[main] - total) * alignMain;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var size = child.Rect.Size;
            if (controlMain)
                size[main] = shared;
            if (controlCross)
                size[cross] = inner[cross];
            float across = (inner[cross] - size[cross]) * alignCross;
            if (IsVertical)
                Place(child, across, offset, size);
            else
                Place(child, offset, across, size);
            offset += size[main] + Spacing;
        }
    }
}
