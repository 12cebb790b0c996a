using System.Numerics;
using Velmora.Engine;

/// <summary>
/// The dev switch's on-screen report of a failed script: a panel along the bottom of the screen with the
/// error and its Lua traceback, above every screen the scripts open. It shows the latest script error
/// since its scene began; the reload wipes the scene, so the next good start leaves it hidden, and a
/// reload of changed scripts that succeeds hides it too.
/// </summary>
public sealed class ScriptErrorPanel : Component
{
    public const string ObjectName = nameof(ScriptErrorPanel);
    public const string PanelName = "Panel";
    public const string Title = "Script error (fix it and save to reload, or press F5 to restart)";

    /// <summary>Under the stats overlay, over everything else.</summary>
    public const int SortingOrder = StatsOverlay.SortingOrder - 1;

    // a Lua traceback deeper than this is cut; the log keeps the whole one
    private const int ShownLines = 22;
    private const float PanelHeight = 380;
    private const string LuaTraceback = "stack traceback:";

    public SceneObject? panel;
    public Text? messageText;

    /// <summary>The error shown (message and traceback, cut to the panel), or null while none is.</summary>
    public string? Shown { get; private set; }

    public static ScriptErrorPanel Create()
    {
        var root = new SceneObject(ObjectName, useRectTransform: true);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var box = OverlayObjects.Child(root, PanelName);
        var rect = box.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(-16, PanelHeight);
        rect.AnchoredPosition = new Vector2(0, 8);
        box.AddComponent<Image>().Color = new Color(0.28f, 0.03f, 0.04f, 0.92f);
        var title = Line(box, "Title", Title, 20, new Color(1f, 0.78f, 0.4f));
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.RectTransform.SizeDelta = new Vector2(-24, 30);
        title.RectTransform.AnchoredPosition = new Vector2(0, -8);
        var message = Line(box, "Message", string.Empty, 14, new Color(1f, 0.92f, 0.9f));
        message.RectTransform.SizeDelta = new Vector2(-24, -54);
        message.RectTransform.AnchoredPosition = new Vector2(0, -19);
        message.VerticalOverflow = VerticalWrapMode.Truncate;
        box.SetActive(false);
        var errors = root.AddComponent<ScriptErrorPanel>();
        errors.panel = box;
        errors.messageText = message;
        return errors;
    }

    /// <summary>
    /// An error raised by a script: the host error of a script error (its trace passes through the Lua
    /// host's conversion, or it is a script exception itself), or an error log that quotes a Lua traceback.
    /// </summary>
    public static bool IsScriptError(string condition, string stackTrace, LogType type) =>
        type is LogType.Error or LogType.Exception
        && (stackTrace.Contains(LuaScriptErrors.ConversionStepName, StringComparison.Ordinal)
            || condition.StartsWith(nameof(LuaScriptException) + ":", StringComparison.Ordinal)
            || condition.Contains(LuaTraceback, StringComparison.Ordinal));

    /// <summary>Hides every panel's error: the code that raised it was replaced.</summary>
    public static void HideAll()
    {
        var panels = new List<ScriptErrorPanel>();
        SceneObject.FindObjectsOfType(panels, includeInactive: true);
        foreach (var errors in panels)
        {
            errors.Shown = null;
            errors.panel?.SetActive(false);
        }
    }

    protected override void Awake() => EngineLog.LogMessageReceived += OnLog;

    protected override void OnDestroy() => EngineLog.LogMessageReceived -= OnLog;

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (!IsScriptError(condition, stackTrace, type))
            return;
        var shown = Cut(condition);
        // an update that fails every frame says the same each time
        if (shown == Shown)
            return;
        Shown = shown;
        if (messageText is not null)
            messageText.Value = shown;
        panel?.SetActive(true);
    }

    private static string Cut(string text)
    {
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        return lines.Length <= ShownLines
            ? string.Join('\n', lines)
            : string.Join('\n', lines.Take(ShownLines)) + $"\n… {lines.Length - ShownLines} more lines in the log";
    }

    private static Text Line(SceneObject parent, string name, string value, int size, Color color)
    {
        var obj = OverlayObjects.Child(parent, name);
        obj.RectTransform!.StretchToParent();
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.UpperLeft;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return text;
    }
}
