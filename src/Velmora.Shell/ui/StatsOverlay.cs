using System.Numerics;
using System.Text;
using Velmora.Engine;

/// <summary>
/// An on-screen counter of frame rate, frame time, managed memory and the bundle cache's open bundles
/// with their use counts; it can be dragged about. It hides itself when it starts (the scripts, or the
/// toggle key of <see cref="StatsOverlayToggle"/>, show it); hidden, it costs nothing.
/// </summary>
public sealed class StatsOverlay : Component, IBeginDragHandler, IDragHandler
{
    public const string ObjectName = "StatsOverlay";

    /// <summary>Above every screen.</summary>
    public const int SortingOrder = short.MaxValue;
    private const int ListedBundles = 8;
    private static StatsOverlay? s_shared;

    /// <summary>Frames per second, as "0.000".</summary>
    public Text? fpsText;

    /// <summary>"GC Memory " + managed heap megabytes as "0.000" + " mb".</summary>
    public Text? memoryText;

    public Text? frameTimeText;

    public Text? bundlesText;

    private readonly StringBuilder bundleLines = new();
    // real time of the previous frame
    private float lastTime;
    // from the pointer to the overlay's position while dragged
    private Vector3 dragOffset;

    /// <summary>
    /// The overlay of the process: made on first call as a canvas of its own above every screen, kept
    /// across scenes, shown and hidden with F3; later calls give the same one.
    /// </summary>
    public static StatsOverlay Create()
    {
        if (!IsNull(s_shared))
            return s_shared!;
        var root = OverlayObjects.KeptCanvas(ObjectName, SortingOrder);
        var panel = Place(new SceneObject("Panel", useRectTransform: true), root, new Vector2(8, -8), new Vector2(360, 300));
        panel.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.09f, 0.82f);
        var overlay = panel.AddComponent<StatsOverlay>();
        overlay.fpsText = Line(panel, "Fps", 0, 22, new Color(0.55f, 1f, 0.55f));
        overlay.frameTimeText = Line(panel, "FrameTime", 1, 16, Color.White);
        overlay.memoryText = Line(panel, "Memory", 2, 16, Color.White);
        overlay.bundlesText = Line(panel, "Bundles", 3, 13, new Color(0.8f, 0.84f, 0.92f));
        // the title, the listed bundles and the "… more" line
        overlay.bundlesText.RectTransform.SizeDelta = new Vector2(344, 204);
        root.AddComponent<StatsOverlayToggle>().overlay = overlay;
        return s_shared = overlay;
    }

    /// <summary>Keeps the overlay where it is under the pointer, measured from the press (the drag begins a few pixels later).</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (PointerWorld(eventData.PressPosition, eventData, out var world))
            dragOffset = Transform.Position - world;
    }

    /// <summary>Follows the pointer in the overlay's own plane.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (PointerWorld(eventData.Position, eventData, out var world))
            Transform.Position = world + dragOffset;
    }

    protected override void Start() => SceneObject.SetActive(false);

    protected override void OnEnable() => lastTime = Time.RealtimeSinceStartup;

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        float frame = now - lastTime;
        lastTime = now;
        // shown during this frame's updates: the first frame to measure is the next
        if (frame <= 0)
            return;
        float memory = GC.GetTotalMemory(false) / 1024f / 1024f;
        if (fpsText is not null)
            fpsText.Value = (1f / frame).ToString("0.000");
        if (frameTimeText is not null)
            frameTimeText.Value = "Frame " + (frame * 1000f).ToString("0.0") + " ms";
        if (memoryText is not null)
            memoryText.Value = "GC Memory " + memory.ToString("0.000") + " mb";
        if (bundlesText is not null)
            bundlesText.Value = DescribeBundles();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_shared, this))
            s_shared = null;
    }

    private string DescribeBundles()
    {
        var map = AssetBundleManager.abInfoMap;
        bundleLines.Clear().Append("Bundles ").Append(map.Count);
        int listed = 0;
        foreach (var (name, info) in map)
        {
            if (listed++ == ListedBundles)
            {
                bundleLines.Append("\n… ").Append(map.Count - ListedBundles).Append(" more");
                break;
            }
            bundleLines.Append('\n').Append(name).Append("  refs ").Append(info.RefCount);
        }
        return bundleLines.ToString();
    }

    private bool PointerWorld(Vector2 screenPoint, PointerEventData eventData, out Vector3 world) =>
        RectTransformUtility.ScreenPointToWorldPointInRectangle(SceneObject.RectTransform!, screenPoint, eventData.PressEventCamera, out world);

    /// <summary>Puts the object under the parent, its top-left corner at <paramref name="topLeft"/> from the parent's.</summary>
    private static SceneObject Place(SceneObject obj, SceneObject parent, Vector2 topLeft, Vector2 size)
    {
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = obj.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = topLeft;
        rect.SizeDelta = size;
        return obj;
    }

    private static Text Line(SceneObject panel, string name, int row, int size, Color color)
    {
        var obj = Place(new SceneObject(name, useRectTransform: true), panel, new Vector2(8, -8 - row * 26), new Vector2(344, 26));
        var text = obj.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // a truncating text drops a line taller than its row: the large frame-rate line would vanish
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        return text;
    }
}
