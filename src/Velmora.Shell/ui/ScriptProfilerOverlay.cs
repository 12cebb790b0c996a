using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.Engine;

/// <summary>
/// The script profiler on screen, shown and hidden with F4: per call from the shell into the scripts (each
/// behaviour's moments, callbacks, the tables' operations), the time it took in the last whole second, how
/// often it ran and the host calls it made, with the graph of the last frames' work times and the runtime's
/// collections marked. The profiler runs only while the overlay shows (or a trace is written).
/// </summary>
public sealed class ScriptProfilerOverlay : Component
{
    public const string ObjectName = "ScriptProfiler";
    public const string PanelName = "Panel";

    /// <summary>Under the stats overlay, over the error panel and the screens.</summary>
    public const int SortingOrder = StatsOverlay.SortingOrder - 1;

    /// <summary>Calls listed, most time first.</summary>
    public const int ListedCalls = 12;

    private const float Width = 560;
    private const float Height = 430;
    private static ScriptProfilerOverlay? s_shared;

    public KeyCode key = KeyCode.F4;
    public SceneObject? panel;

    /// <summary>The listed calls' columns: milliseconds, calls, host calls (right-aligned) and the calls' labels, a line each under a heading.</summary>
    public Text? msText;
    public Text? countText;
    public Text? hostText;
    public Text? labelText;
    public Text? framesText;
    public FrameTimeGraph? graph;

    private ScriptProfiler? _profiler;
    private IReadOnlyList<ScriptCallStats>? _listed;

    /// <summary>True while the overlay shows (and so keeps the profiler running).</summary>
    public bool IsShown => _profiler is not null;

    /// <summary>The overlay of the process: made on first call, kept across scenes, hidden until F4; later calls give the same one.</summary>
    public static ScriptProfilerOverlay Create()
    {
        if (!IsNull(s_shared))
            return s_shared!;
        var root = OverlayObjects.KeptCanvas(ObjectName, SortingOrder);
        var box = OverlayObjects.Child(root, PanelName);
        var rect = box.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1, 1);
        rect.AnchoredPosition = new Vector2(-8, -8);
        rect.SizeDelta = new Vector2(Width, Height);
        box.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.09f, 0.88f);
        var overlay = root.AddComponent<ScriptProfilerOverlay>();
        Line(box, "Title", "Script profiler (F4): calls into the scripts in the last second", 17, new Color(1f, 0.85f, 0.45f), 10, -8, Width - 20, 26);
        var columns = new Color(0.88f, 0.9f, 0.95f);
        overlay.msText = Line(box, "Ms", string.Empty, 13, columns, 10, -40, 60, 250, TextAnchor.UpperRight);
        overlay.countText = Line(box, "Count", string.Empty, 13, columns, 74, -40, 50, 250, TextAnchor.UpperRight);
        overlay.hostText = Line(box, "Host", string.Empty, 13, columns, 128, -40, 56, 250, TextAnchor.UpperRight);
        overlay.labelText = Line(box, "Calls", string.Empty, 13, columns, 196, -40, Width - 206, 250);
        overlay.framesText = Line(box, "Frames", string.Empty, 13, new Color(0.8f, 0.84f, 0.92f), 10, -288, Width - 20, 20);
        var graphObject = OverlayObjects.Child(box, "Graph");
        var graphRect = graphObject.RectTransform!;
        graphRect.AnchorMin = graphRect.AnchorMax = graphRect.Pivot = new Vector2(0.5f, 0);
        graphRect.AnchoredPosition = new Vector2(0, 10);
        graphRect.SizeDelta = new Vector2(Width - 20, 104);
        overlay.graph = graphObject.AddComponent<FrameTimeGraph>();
        overlay.graph.RaycastTarget = false;
        overlay.panel = box;
        box.SetActive(false);
        return s_shared = overlay;
    }

    /// <summary>Shows or hides the overlay, starting or ending its use of the profiler.</summary>
    public void SetShown(bool shown)
    {
        if (shown == IsShown || panel is null)
            return;
        if (shown)
        {
            _profiler = ScriptProfiler.Acquire(Player.Require());
            _listed = null;
            Refresh();
        }
        else
        {
            _profiler = null;
            ScriptProfiler.Release();
        }
        panel.SetActive(shown);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(key))
            SetShown(!IsShown);
        if (_profiler is not null)
            Refresh();
    }

    protected override void OnDestroy()
    {
        SetShown(false);
        if (ReferenceEquals(s_shared, this))
            s_shared = null;
    }

    private void Refresh()
    {
        var profiler = _profiler!;
        graph?.Show(profiler);
        if (framesText is not null)
            framesText.Value = DescribeFrames(profiler, graph?.Capacity ?? ScriptProfiler.FrameHistory);
        // the lists change once a second
        if (ReferenceEquals(_listed, profiler.LastSecond))
            return;
        _listed = profiler.LastSecond;
        var (ms, count, host, labels) = Columns(_listed);
        if (msText is not null && countText is not null && hostText is not null && labelText is not null)
            (msText.Value, countText.Value, hostText.Value, labelText.Value) = (ms, count, host, labels);
    }

    /// <summary>The listed calls as the overlay's columns show them: milliseconds, calls, host calls and labels, a heading and a line a call.</summary>
    public static (string Ms, string Calls, string HostCalls, string Labels) Columns(IReadOnlyList<ScriptCallStats> calls)
    {
        var (ms, count, host, labels) = (new StringBuilder("ms"), new StringBuilder("calls"), new StringBuilder("host"), new StringBuilder("call"));
        if (calls.Count == 0)
            labels.Append("\n(no call into the scripts yet)");
        foreach (var call in calls.Take(ListedCalls))
        {
            ms.Append('\n').Append(call.Milliseconds.ToString("0.00", CultureInfo.InvariantCulture));
            count.Append('\n').Append(call.Calls.ToString(CultureInfo.InvariantCulture));
            host.Append('\n').Append(call.HostCalls.ToString(CultureInfo.InvariantCulture));
            labels.Append('\n').Append(call.Label);
        }
        if (calls.Count > ListedCalls)
        {
            ms.Append('\n').Append(calls.Skip(ListedCalls).Sum(c => c.Milliseconds).ToString("0.00", CultureInfo.InvariantCulture));
            labels.Append('\n').Append(CultureInfo.InvariantCulture, $"… {calls.Count - ListedCalls} more");
        }
        return (ms.ToString(), count.ToString(), host.ToString(), labels.ToString());
    }

    private static string DescribeFrames(ScriptProfiler profiler, int room)
    {
        Span<FrameSample> frames = stackalloc FrameSample[ScriptProfiler.FrameHistory];
        int count = profiler.CopyFrames(frames);
        int shown = Math.Min(count, room);
        var recent = frames[(count - shown)..count];
        float worst = 0, total = 0;
        int young = 0, full = 0;
        foreach (var frame in recent)
        {
            worst = Math.Max(worst, frame.WorkMs);
            total += frame.WorkMs;
            if (frame.GcGeneration == 2)
                full++;
            else if (frame.GcGeneration >= 0)
                young++;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"last {shown} frames: mean {(shown == 0 ? 0 : total / shown):0.0} ms, worst {worst:0.0} ms; collections: {young} young (blue), {full} full (red)");
    }

    // a text whose top-left corner is (left, top) from the panel's
    private static Text Line(SceneObject parent, string name, string value, int size, Color color, float left, float top, float width, float height,
        TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var obj = OverlayObjects.Child(parent, name);
        var rect = obj.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(left, top);
        rect.SizeDelta = new Vector2(width, height);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // a truncating text drops a line taller than its row
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        return text;
    }
}
