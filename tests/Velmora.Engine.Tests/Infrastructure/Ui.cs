/*
 * Creates scene objects with a rect transform and one UI component each, so a test can lay out a
 * tree in a few calls. Start with Canvas for the root, then pass it or any component under it as
 * the parent to Add or Image.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.Infrastructure;

/// <summary>Builds UI trees for tests: rectangles are given from the parent's bottom-left corner.</summary>
internal static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var obj = new SceneObject(name, useRectTransform: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static T Add<T>(Component parent, string name, float x, float y, float width, float height) where T : Component, new()
    {
        var obj = new SceneObject(name, useRectTransform: true);
        // Keeps the local values instead of the world position; the lines below then set the
        // rectangle relative to the parent.
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = obj.RectTransform!;
        // With both anchors and the pivot at zero, the position is the offset between the two
        // bottom-left corners and SizeDelta is the plain size.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        // Added last, so the component joins an object whose parent and rectangle are already set.
        return obj.AddComponent<T>();
    }

    public static Image Image(Component parent, string name, float x, float y, float width, float height, Color color)
    {
        var image = Add<Image>(parent, name, x, y, width, height);
        image.Color = color;
        return image;
    }
}
