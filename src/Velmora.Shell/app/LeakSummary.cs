using System.Numerics;
using Velmora.Engine;

/// <summary>
/// The dev switch's one line on screen after a scene change: what the leak report found (amber) or that
/// nothing was left behind (green). It shows for <see cref="ShownSeconds"/>; the log has the details.
/// </summary>
public sealed class LeakSummary : Component
{
    public const string ObjectName = nameof(LeakSummary);
    public const float ShownSeconds = 12f;

    /// <summary>Under the script error panel.</summary>
    public const int SortingOrder = ScriptErrorPanel.SortingOrder - 1;

    private static readonly Color s_leaks = new(1f, 0.75f, 0.3f);
    private static readonly Color s_clean = new(0.55f, 1f, 0.55f);
    private static LeakSummary? s_shared;

    public SceneObject? panel;
    public Text? lineText;

    private float hideAt;

    /// <summary>The line shown now, or null while none is.</summary>
    public string? Shown => panel is { ActiveSelf: true } && lineText is not null ? lineText.Value : null;

    /// <summary>The summary of the process: made on first call, kept across scenes; later calls give the same one.</summary>
    public static LeakSummary Create()
    {
        if (!IsNull(s_shared))
            return s_shared!;
        var root = OverlayObjects.KeptCanvas(ObjectName, SortingOrder);
        var box = OverlayObjects.Child(root, "Panel");
        var rect = box.RectTransform!;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(-460, 30);
        rect.AnchoredPosition = new Vector2(0, -8);
        box.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.09f, 0.85f);
        var line = new SceneObject("Line", useRectTransform: true);
        line.Transform.SetParent(box.Transform, worldPositionStays: false);
        line.RectTransform!.StretchToParent();
        var text = line.AddComponent<Text>();
        text.FontSize = 15;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        box.SetActive(false);
        var summary = root.AddComponent<LeakSummary>();
        summary.panel = box;
        summary.lineText = text;
        return s_shared = summary;
    }

    /// <summary>Shows the report's summary line when the summary exists (the dev switch makes it).</summary>
    public static void Show(LeakReport report)
    {
        if (IsNull(s_shared) || s_shared!.lineText is not { } text)
            return;
        text.Value = report.Summary;
        text.Color = report.IsClean ? s_clean : s_leaks;
        s_shared.panel?.SetActive(true);
        s_shared.hideAt = Time.RealtimeSinceStartup + ShownSeconds;
    }

    protected override void Update()
    {
        if (panel is { ActiveSelf: true } && Time.RealtimeSinceStartup >= hideAt)
            panel.SetActive(false);
    }
}
