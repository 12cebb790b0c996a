using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Transform of a user-interface element: its rectangle is placed by anchors (fractions of the
/// parent's rectangle), a pivot, an anchored position and a size delta.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _localZ;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Invalidate(); } }

    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Invalidate(); } }

    public Vector2 Pivot { get => _pivot; set { _pivot = value; Invalidate(); } }

    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Invalidate(); } }

    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Invalidate(); } }

    /// <summary>The element's rectangle in its own space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis (0 = horizontal, 1 = vertical) as seen from the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var delta = _sizeDelta;
        if (axis == 0)
            delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else
            delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Invalidate();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>True when a world-space point falls inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = InverseTransformPoint(new Vector3(world, 0));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Called by a root canvas to make the rectangle cover the screen.</summary>
    internal void SetAsScreenRoot(Vector2 screenSize)
    {
        if (_sizeDelta == screenSize && _anchorMin == Vector2.Zero && _anchorMax == Vector2.Zero && _pivot == Vector2.Zero
            && _anchoredPosition == Vector2.Zero)
            return;
        _anchorMin = _anchorMax = _pivot = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = screenSize;
        Invalidate();
    }

    protected override Vector3 ComputeLocalPosition()
    {
        var parentRect = ParentRect;
        if (parentRect is null)
            return new Vector3(_anchoredPosition, _localZ);
        var p = parentRect.Value;
        var anchorMinPos = p.Min + p.Size * _anchorMin;
        var anchorMaxPos = p.Min + p.Size * _anchorMax;
        var reference = anchorMinPos + (anchorMaxPos - anchorMinPos) * _pivot;
        return new Vector3(reference + _anchoredPosition, _localZ);
    }

    protected override void OnLocalPositionSet(Vector3 value)
    {
        // Setting the position directly moves the anchored position by the same amount.
        var current = ComputeLocalPosition();
        _anchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
        _localZ = value.Z;
    }

    private Vector2 ComputeSize()
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private Rect? ParentRect => Parent is RectTransform rt ? rt.Rect : null;
}
