using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Clips the object's descendants (and its own graphic) to its rectangle — the screen-aligned bounds of
/// the rectangle when it is rotated. Pointer ray casts outside the rectangle miss the clipped graphics.
/// </summary>
public sealed class Mask : Component
{
    private bool _showMaskGraphic = true;

    /// <summary>Whether the graphic on the mask's own object is drawn (it clips either way).</summary>
    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            if (_showMaskGraphic == value)
                return;
            _showMaskGraphic = value;
            CanvasInvalidation.Above(this);
        }
    }

    internal RectInt ClipFor(in ScreenProjection view)
    {
        if (SceneObject.RectTransform is not { } rect)
            return new RectInt(0, 0, view.Width, view.Height);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return view.BoundsOf(corners);
    }
}
