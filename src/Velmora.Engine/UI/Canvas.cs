using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The root of a UI tree. A root overlay canvas covers the screen: its rectangle is the screen divided
/// by the scale factor, and its world space is screen pixels from the bottom-left corner. Root
/// canvases draw after every camera, in ascending <see cref="SortingOrder"/>; a nested canvas with
/// <see cref="OverrideSorting"/> draws its subtree as if it were a root with its own order.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private bool _overrideSorting;
    private CanvasBlock? _block;

    /// <summary>Scales and sorts the subtree: canvases above and below draw differently when it changes.</summary>
    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value)
                return;
            _renderMode = value;
            MarkAroundChanged();
        }
    }

    /// <summary>The camera a world-space canvas is drawn and hit-tested through; none = the first camera that draws its layer.</summary>
    public Camera? WorldCamera { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Sorting layer of a world-space canvas among the renderers of its camera.</summary>
    public int SortingLayer { get; set; }

    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value)
                return;
            _overrideSorting = value;
            MarkAroundChanged();
        }
    }

    /// <summary>Screen size the UI was laid out for; zero keeps one UI unit per <see cref="Screen.UiScale"/> pixels.</summary>
    public Vector2 ReferenceResolution { get; set; }

    /// <summary>With a reference resolution: 0 scales by the width ratio, 1 by the height ratio, between blends them.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>UI units per world unit of a sprite: sliced borders of a 100-pixels-per-unit sprite keep their pixel size.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Screen pixels per UI unit of this canvas's root.</summary>
    public float ScaleFactor => RootCanvas == this ? (RenderMode == RenderMode.ScreenSpaceOverlay ? _scaleFactor : 1f) : RootCanvas.ScaleFactor;

    public bool IsRootCanvas => FindEnclosing(Transform.Parent) is null;

    /// <summary>The outermost canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindEnclosing(Transform.Parent); c is not null; c = FindEnclosing(c.Transform.Parent))
                root = c;
            return root;
        }
    }

    /// <summary>Bumped by every change under the canvas that can change what it draws (see <see cref="CanvasInvalidation"/>).</summary>
    internal int ContentVersion { get; private set; }

    /// <summary>What the canvas drew last, kept while its content version stays.</summary>
    internal CanvasBlock Block => _block ??= new CanvasBlock();

    internal void MarkContentChanged() => ContentVersion++;

    /// <summary>The nearest enabled canvas on this transform or above it.</summary>
    internal static Canvas? FindEnclosing(Transform? start)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas { IsActiveAndEnabled: true } canvas)
                    return canvas;
            }
        }
        return null;
    }

    /// <summary>Makes a root overlay canvas cover a screen of that size.</summary>
    internal void FitToScreen(int width, int height)
    {
        if (RenderMode != RenderMode.ScreenSpaceOverlay || SceneObject.RectTransform is not { } rect)
            return;
        _scaleFactor = ComputeScale(width, height);
        rect.SetAsScreenRoot(new Vector2(width, height) / _scaleFactor);
        var scale = new Vector3(_scaleFactor, _scaleFactor, 1f);
        if (rect.LocalScale != scale)
            rect.LocalScale = scale;
        if (rect.LocalRotation != Quaternion.Identity)
            rect.LocalRotation = Quaternion.Identity;
    }

    private void MarkAroundChanged()
    {
        CanvasInvalidation.Above(this);
        if (SceneObject is { } obj)
            CanvasInvalidation.Below(obj.Transform);
    }

    private float ComputeScale(int width, int height)
    {
        var reference = ReferenceResolution;
        if (width <= 0 || height <= 0)
            return 1f;
        // laid out in pixels: the display's scale keeps it the same size on a high-density screen
        if (reference.X <= 0 || reference.Y <= 0)
            return Screen.UiScale;
        // blend the two ratios in log space so a screen twice as wide and half as tall is neutral at 0.5
        float logWidth = MathF.Log2(width / reference.X), logHeight = MathF.Log2(height / reference.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
