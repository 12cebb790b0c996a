using Velmora.Engine;

/// <summary>The scene objects the dev tools' overlays are built of.</summary>
public static class OverlayObjects
{
    /// <summary>A root with a canvas of its own at <paramref name="sortingOrder"/>, kept across scenes.</summary>
    public static SceneObject KeptCanvas(string name, int sortingOrder)
    {
        var root = new SceneObject(name, useRectTransform: true);
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        SceneObject.KeepAliveAcrossScenes(root);
        return root;
    }

    /// <summary>A child of <paramref name="parent"/> laid out by a rect transform.</summary>
    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name, useRectTransform: true);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
