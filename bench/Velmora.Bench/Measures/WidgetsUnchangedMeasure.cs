using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Bench.Running;
using Velmora.Engine;

namespace Velmora.Bench.Measures;

/// <summary>
/// One headless frame of a canvas with 1,000 mesh images (pies, rings, polygons, hollow masks) and 1,000
/// texts: unchanged, so the meshes are reused, against the same frame with every mesh asked to rebuild.
/// One operation is one frame.
/// </summary>
[Measure("widgets-unchanged", Operation = "frame")]
public class WidgetsUnchangedMeasure
{
    private const int Count = 1_000;
    private const double FrameSeconds = 1 / 30.0;
    private static readonly MeshImage.Scheme[] s_schemes = [MeshImage.Scheme.Circled, MeshImage.Scheme.Surround, MeshImage.Scheme.Custom, MeshImage.Scheme.Hollow];

    private Player _player = null!;
    private Graphic[] _graphics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _player = new Player(new HeadlessBackend(1280, 720), new ManualClock());
        var canvas = new SceneObject("Canvas", useRectTransform: true).AddComponent<Canvas>();
        _graphics = new Graphic[Count * 2];
        for (int i = 0; i < Count; i++)
        {
            var image = Add<MeshImage>(canvas, i, 0);
            image.scheme = s_schemes[i % s_schemes.Length];
            image.fillPercent = i % 8 == 0 ? 0.75f : 1f;
            image.min = new Vector2(-6, -6);
            image.max = new Vector2(6, 6);
            _graphics[i] = image;
            var text = Add<Text>(canvas, i, 1);
            text.Value = $"Troops {i}";
            text.FontSize = 10;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.VerticalOverflow = VerticalWrapMode.Overflow;
            _graphics[Count + i] = text;
        }
        // the first frames build every mesh and fill the font atlas
        _player.Step(FrameSeconds);
        _player.Step(FrameSeconds);
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark(Baseline = true)]
    public void RebuildEveryMesh()
    {
        foreach (var graphic in _graphics)
            graphic.SetVerticesDirty();
        _player.Step(FrameSeconds);
    }

    [Benchmark]
    public void UnchangedWidgets() => _player.Step(FrameSeconds);

    /// <summary>Lays the widgets out in a grid over the screen: mesh images in even rows, texts in odd ones.</summary>
    private static T Add<T>(Canvas canvas, int index, int row) where T : Graphic, new()
    {
        var obj = new SceneObject($"{typeof(T).Name}{index}", useRectTransform: true);
        obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = obj.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(20 + index % 40 * 31, 20 + (index / 40 * 2 + row) * 14);
        rect.SizeDelta = new Vector2(28, 12);
        return obj.AddComponent<T>();
    }
}
