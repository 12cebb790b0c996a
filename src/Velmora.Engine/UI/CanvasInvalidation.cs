namespace Velmora.Engine;

/// <summary>
/// Tells canvases that what they draw may have changed: a canvas draws its kept block again only while
/// nothing under it moved, changed its mesh or tint, or was switched on or off.
/// </summary>
internal static class CanvasInvalidation
{
    /// <summary>Marks the canvases on the component's object and on every object above it.</summary>
    public static void Above(Component component)
    {
        // a component not yet on an object draws nowhere
        if (component.SceneObject is { } obj)
            Above(obj.Transform);
    }

    /// <summary>Marks the canvases on the object of <paramref name="start"/> and on every object above it.</summary>
    public static void Above(Transform? start)
    {
        for (var t = start; t is not null; t = t.Parent)
            On(t.SceneObject);
    }

    /// <summary>Marks the canvases on the object of <paramref name="start"/> and on every object below it.</summary>
    public static void Below(Transform start)
    {
        On(start.SceneObject);
        var children = start.Children;
        for (int i = 0; i < children.Count; i++)
            Below(children[i]);
    }

    /// <summary>Marks the canvases on one object.</summary>
    public static void On(SceneObject obj)
    {
        if (obj.CanvasCount == 0)
            return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas canvas)
                canvas.MarkContentChanged();
        }
    }
}
