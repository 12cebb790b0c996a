namespace Velmora.Engine;

/// <summary>
/// Turns canvases into draw-list triangles in three steps, so every mesh is current before any is
/// drawn: collect (hierarchy order, layouts applied parents first, mask clips), rebuild what is out of
/// date, emit. One pass object serves the whole frame; its lists are reused.
/// </summary>
internal sealed class CanvasRenderPass
{
    // a graphic rebuilt may rebuild a font atlas and so dirty graphics already rebuilt; a few rounds settle it
    private const int MaxRebuildRounds = 3;
    private readonly List<Item> _items = [];
    private readonly List<Range> _ranges = [];

    public void Begin()
    {
        _items.Clear();
        _ranges.Clear();
    }

    /// <summary>Gathers a canvas's graphics in draw order; returns the handle to emit them with.</summary>
    public int Collect(Canvas canvas, in ScreenProjection view)
    {
        int start = _items.Count;
        Visit(canvas.Transform, canvas, InheritedClip(canvas, view), view, canvas.ScaleFactor);
        _ranges.Add(new Range(start, _items.Count - start, view));
        return _ranges.Count - 1;
    }

    public void RebuildAll()
    {
        for (int round = 0; round < MaxRebuildRounds; round++)
        {
            bool rebuilt = false;
            for (int i = 0; i < _items.Count; i++)
                rebuilt |= _items[i].Graphic.Rebuild(_items[i].Scale);
            if (!rebuilt)
                break;
        }
    }

    public void Emit(int handle, DrawList drawList, List<Graphic> drawn)
    {
        var range = _ranges[handle];
        for (int i = range.Start; i < range.Start + range.Count; i++)
        {
            var item = _items[i];
            if (item.Clip is { } clip)
            {
                drawList.PushClip(clip);
                item.Graphic.Emit(drawList, range.View, clip);
                drawList.PopClip();
            }
            else
            {
                item.Graphic.Emit(drawList, range.View, null);
            }
            drawn.Add(item.Graphic);
        }
    }

    private void Visit(Transform transform, Canvas unit, RectInt? clip, in ScreenProjection view, float scale)
    {
        var obj = transform.SceneObject;
        Graphic? graphic = null;
        Mask? mask = null;
        LayoutGroup? layout = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { IsActiveAndEnabled: true, OverrideSorting: true } nested
                    when nested != unit && unit.RenderMode == RenderMode.ScreenSpaceOverlay:
                    // drawn on its own, in its own sorting order
                    return;
                case Graphic { IsActiveAndEnabled: true } g when graphic is null:
                    graphic = g;
                    break;
                case Mask { IsActiveAndEnabled: true } m:
                    mask = m;
                    break;
                case LayoutGroup { IsActiveAndEnabled: true } l:
                    layout = l;
                    break;
            }
        }
        if (mask is not null)
        {
            var own = mask.ClipFor(view);
            clip = clip is { } outer ? outer.Intersect(own) : own;
        }
        layout?.ApplyLayout();
        if (graphic is not null && obj.RectTransform is not null && (mask is null || mask.ShowMaskGraphic))
            _items.Add(new Item(graphic, clip, scale));
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.SceneObject.ActiveSelf)
                Visit(child, unit, clip, view, scale);
        }
    }

    /// <summary>The clip of the masks above a nested canvas that draws on its own.</summary>
    private static RectInt? InheritedClip(Canvas canvas, in ScreenProjection view)
    {
        RectInt? clip = null;
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            var mask = t.SceneObject.GetComponent<Mask>();
            if (mask is { IsActiveAndEnabled: true })
            {
                var own = mask.ClipFor(view);
                clip = clip is { } inner ? inner.Intersect(own) : own;
            }
        }
        return clip;
    }

    private readonly record struct Item(Graphic Graphic, RectInt? Clip, float Scale);

    private readonly record struct Range(int Start, int Count, ScreenProjection View);
}
