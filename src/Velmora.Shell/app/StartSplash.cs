using System.Numerics;
using Velmora.Engine;

/// <summary>
/// What the start scene shows behind everything else while the content is checked and the scripts
/// start: the product's name on a dark field, so an opening window never reads as hung.
/// </summary>
public static class StartSplash
{
    public const string ObjectName = "StartSplash";
    public const string StatusObjectName = "Status";

    // below every screen the scripts open
    private const int SortingOrder = -1000;

    public static SceneObject Create()
    {
        var root = new SceneObject(ObjectName, useRectTransform: true);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var field = Child(root, "Field");
        field.AddComponent<Image>().Color = new Color(0.07f, 0.08f, 0.12f);
        field.RectTransform!.StretchToParent();
        AddText(root, "Title", GameStart.PROJECT_NAME, 72, new Color(0.85f, 0.65f, 0.25f), new Vector2(0, 40));
        AddText(root, StatusObjectName, "正在加载…", 24, new Color(0.75f, 0.75f, 0.8f), new Vector2(0, -40));
        return root;
    }

    /// <summary>Replaces the line under the title, when the splash is up.</summary>
    public static void ShowStatus(string text)
    {
        var status = SceneObject.Find(ObjectName)?.Transform.Find(StatusObjectName)?.SceneObject.GetComponent<Text>();
        if (status is not null)
            status.Value = text;
    }

    private static void AddText(SceneObject root, string name, string value, int size, Color color, Vector2 offset)
    {
        var obj = Child(root, name);
        var rect = obj.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(800, size * 1.5f);
        rect.AnchoredPosition = offset;
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name, useRectTransform: true);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
