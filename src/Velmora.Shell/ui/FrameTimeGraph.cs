using System.Numerics;
using Velmora.Engine;

/// <summary>
/// The script profiler's graph of the last frames' work times: a bar a frame, newest on the right, against
/// lines at 16.7 and 33.3 ms (60 and 30 frames a second); a frame over 33.3 ms is amber, and a frame in
/// which the runtime collected has a mark on top (blue for a young collection, red for a full one).
/// </summary>
public sealed class FrameTimeGraph : Graphic
{
    /// <summary>The work time the graph's full height stands for.</summary>
    public const float TopMs = 50f;

    private const float BarWidth = 2f;
    private const float MarkHeight = 6f;

    private static readonly Color32 s_background = new Color(0.02f, 0.03f, 0.05f, 0.9f).ToColor32();
    private static readonly Color32 s_line = new Color(1f, 1f, 1f, 0.22f).ToColor32();
    private static readonly Color32 s_bar = new Color(0.45f, 0.85f, 0.5f, 1f).ToColor32();
    private static readonly Color32 s_slow = new Color(1f, 0.68f, 0.25f, 1f).ToColor32();
    private static readonly Color32 s_young = new Color(0.35f, 0.7f, 1f, 1f).ToColor32();
    private static readonly Color32 s_full = new Color(1f, 0.3f, 0.3f, 1f).ToColor32();

    private readonly FrameSample[] _samples = new FrameSample[ScriptProfiler.FrameHistory];
    private int _count;

    /// <summary>Frames the graph has room for.</summary>
    public int Capacity => Math.Max(0, (int)((RectTransform.Rect.Width - 2) / BarWidth));

    /// <summary>Shows <paramref name="profiler"/>'s latest frames.</summary>
    public void Show(ScriptProfiler profiler)
    {
        _count = profiler.CopyFrames(_samples);
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        var rect = RectTransform.Rect;
        mesh.AddRect(rect, s_background, Vector4.Zero);
        float scale = (rect.Height - MarkHeight) / TopMs;
        foreach (var ms in (ReadOnlySpan<float>)[1000f / 60, 1000f / 30])
            mesh.AddRect(new Rect(rect.X, rect.Y + ms * scale, rect.Width, 1), s_line, Vector4.Zero);
        int shown = Math.Min(_count, Capacity);
        for (int i = 0; i < shown; i++)
        {
            var sample = _samples[_count - shown + i];
            float x = rect.XMax - (shown - i) * BarWidth - 1;
            float height = Math.Clamp(sample.WorkMs, 0.5f, TopMs) * scale;
            mesh.AddRect(new Rect(x, rect.Y, BarWidth - 0.5f, height), sample.WorkMs > 1000f / 30 ? s_slow : s_bar, Vector4.Zero);
            if (sample.GcGeneration >= 0)
                mesh.AddRect(new Rect(x, rect.YMax - MarkHeight, BarWidth - 0.5f, MarkHeight), sample.GcGeneration == 2 ? s_full : s_young, Vector4.Zero);
        }
    }
}
