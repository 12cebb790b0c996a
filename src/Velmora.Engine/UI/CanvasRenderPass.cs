namespace Velmora.Engine;

/// <summary>
/// Turns canvases into draw-list triangles in three steps, so every mesh is current before any is
/// drawn: collect (hierarchy order, layouts applied parents first, mask clips), rebuild what is out of
/// date, emit. A canvas whose content version and view are those of its kept block skips the walk and
/// the rebuild and draws the block again in one copy. One pass object serves the whole frame; its lists
/// are reused.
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

    /// <summary>Gathers a canvas's graphics in draw order unless its kept block still holds; returns the handle to emit them with.</summary>
    public int Collect(Canvas canvas, in ScreenProjection view)
    {
        _ranges.Add(CanKeep(canvas, view) ? new Range(canvas, view, Kept: true, 0, 0, canvas.ContentVersion) : Gather(canvas, view));
        return _ranges.Count - 1;
    }

    public void RebuildAll()
    {
        do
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
        // a font atlas rebuilt for one canvas changes the texts of canvases kept so far: they are walked now
        while (GatherChangedKept());
    }

    public void Emit(int handle, DrawList drawList, List<Graphic> drawn)
    {
        var range = _ranges[handle];
        var block = range.Canvas.Block;
        if (!range.Kept)
            Build(range, block);
        drawList.Append(block.Triangles);
        drawn.AddRange(block.Graphics);
    }

    private static bool CanKeep(Canvas canvas, in ScreenProjection view)
    {
        var block = canvas.Block;
        if (!block.IsCurrent(canvas.ContentVersion, view))
            return false;
        // layouts run every frame as the walk would run them; one that moves a child marks the canvas
        var layouts = block.Layouts;
        for (int i = 0; i < layouts.Count; i++)
            layouts[i].ApplyLayout();
        return block.IsCurrent(canvas.ContentVersion, view);
    }

    private Range Gather(Canvas canvas, in ScreenProjection view)
    {
        int start = _items.Count;
        var layouts = canvas.Block.Layouts;
        layouts.Clear();
        Visit(canvas.Transform, canvas, layouts, InheritedClip(canvas, view), view, canvas.ScaleFactor);
        // taken after the walk: layouts move only children not yet visited, whose meshes are built after it
        return new Range(canvas, view, Kept: false, start, _items.Count - start, canvas.ContentVersion);
    }

    private bool GatherChangedKept()
    {
        bool gathered = false;
        for (int i = 0; i < _ranges.Count; i++)
        {
            var range = _ranges[i];
            if (range.Kept && range.Canvas.ContentVersion != range.Version)
            {
                _ranges[i] = Gather(range.Canvas, range.View);
                gathered = true;
            }
        }
        return gathered;
    }

    /// <summary>Draws the gathered graphics into the canvas's block.</summary>
    private void Build(Range range, CanvasBlock block)
    {
        var triangles = block.Triangles;
        var graphics = block.Graphics;
        triangles.Clear();
        graphics.Clear();
        // a graphic still out of date after the rebuild rounds is rebuilt with its canvas next frame
        bool settled = true;
        for (int i = range.Start; i < range.Start + range.Count; i++)
        {
            var item = _items[i];
            if (item.Clip is { } clip)
            {
                triangles.PushClip(clip);
                item.Graphic.Emit(triangles, range.View, clip);
                triangles.PopClip();
            }
            else
            {
                item.Graphic.Emit(triangles, range.View, null);
            }
            graphics.Add(item.Graphic);
            settled &= !item.Graphic.IsVerticesDirty;
        }
        block.Built(range.Version, range.View, settled);
    }

    private void Visit(Transform transform, Canvas unit, List<LayoutGroup> layouts, RectInt? clip, in ScreenProjection view, float scale)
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
        if (layout is not null)
        {
            layout.ApplyLayout();
            layouts.Add(layout);
        }
        if (graphic is not null && obj.RectTransform is not null && (mask is null || mask.ShowMaskGraphic))
            _items.Add(new Item(graphic, clip, scale));
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.SceneObject.ActiveSelf)
                Visit(child, unit, layouts, clip, view, scale);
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

    /// <summary>One canvas of the frame: its kept block, or its gathered items and the content version they were gathered at.</summary>
    private readonly record struct Range(Canvas Canvas, ScreenProjection View, bool Kept, int Start, int Count, int Version);
}
