namespace Velmora.Engine;

/// <summary>
/// Builds the frame's draw list: every enabled camera in ascending depth draws its renderers (and the
/// world-space canvases it shows) by sorting layer, sorting order, then scene order; then the overlay
/// canvases draw by sorting order. Lists are kept between frames, so a steady frame allocates nothing.
/// </summary>
public sealed class SceneRenderer(Player player) : ISceneRenderer
{
    private static readonly Comparison<CameraEntry> s_byDepth = static (a, b) =>
        a.Camera.Depth != b.Camera.Depth ? a.Camera.Depth.CompareTo(b.Camera.Depth) : a.SceneIndex.CompareTo(b.SceneIndex);
    private static readonly Comparison<DrawEntry> s_bySorting = static (a, b) =>
        a.SortingLayer != b.SortingLayer ? a.SortingLayer.CompareTo(b.SortingLayer)
        : a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder)
        : a.SceneIndex.CompareTo(b.SceneIndex);
    private static readonly Comparison<DrawEntry> s_byOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.SceneIndex.CompareTo(b.SceneIndex);

    private readonly List<CameraEntry> _cameras = [];
    // renderers and world-space canvases, drawn by cameras
    private readonly List<DrawEntry> _world = [];
    // overlay canvases, drawn after every camera
    private readonly List<DrawEntry> _overlays = [];
    private readonly List<Graphic> _drawnGraphics = [];
    private readonly CanvasRenderPass _ui = new();
    private Color? _defaultClear;
    private int _sceneIndex;

    public Player Player { get; } = player;

    /// <summary>The graphics of the last frame in draw order (ray casts walk it backwards).</summary>
    internal IReadOnlyList<Graphic> DrawnGraphics => _drawnGraphics;

    public void Build(DrawList drawList, int screenWidth, int screenHeight)
    {
        _defaultClear ??= drawList.ClearColor;
        drawList.ClearColor = _defaultClear.Value;
        _cameras.Clear();
        _world.Clear();
        _overlays.Clear();
        _drawnGraphics.Clear();
        _sceneIndex = 0;
        var drawables = Player.World.Drawables;
        var collect = new CollectCall(this);
        drawables.Cameras.Visit(collect);
        drawables.Renderers.Visit(collect);
        drawables.Canvases.Visit(collect);
        _cameras.Sort(s_byDepth);
        _world.Sort(s_bySorting);
        _overlays.Sort(s_byOrder);
        PrepareCanvases(screenWidth, screenHeight);
        DrawCameras(drawList, screenWidth, screenHeight);
        for (int i = 0; i < _overlays.Count; i++)
            _ui.Emit(_overlays[i].UiHandle, drawList, _drawnGraphics);
    }

    /// <summary>Files one live camera, renderer or canvas; ties in sorting go by the order they went live.</summary>
    private void Collect(Component component)
    {
        int index = _sceneIndex++;
        int layer = component.SceneObject.Layer;
        switch (component)
        {
            case Camera camera:
                _cameras.Add(new CameraEntry(camera, index));
                break;
            case Renderer renderer:
                _world.Add(new DrawEntry(renderer, null, renderer.SortingLayer, renderer.SortingOrder, index, layer));
                break;
            case Canvas canvas when canvas.IsRootCanvas:
                var entry = new DrawEntry(null, canvas, canvas.SortingLayer, canvas.SortingOrder, index, layer);
                (canvas.RenderMode == RenderMode.WorldSpace ? _world : _overlays).Add(entry);
                break;
            case Canvas { OverrideSorting: true } nested when nested.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay:
                _overlays.Add(new DrawEntry(null, nested, 0, nested.SortingOrder, index, layer));
                break;
        }
    }

    /// <summary>Collects every canvas and brings all their meshes up to date before anything is drawn.</summary>
    private void PrepareCanvases(int width, int height)
    {
        _ui.Begin();
        for (int i = 0; i < _world.Count; i++)
        {
            var entry = _world[i];
            if (entry.Canvas is null)
                continue;
            var camera = ViewOf(entry.Canvas, entry.ObjectLayer);
            if (camera is not null)
                _world[i] = entry with { View = camera, UiHandle = _ui.Collect(entry.Canvas, ScreenProjection.ForCamera(camera, width, height)) };
        }
        var overlay = ScreenProjection.Overlay(width, height);
        for (int i = 0; i < _overlays.Count; i++)
        {
            var canvas = _overlays[i].Canvas!;
            if (canvas.IsRootCanvas)
                canvas.FitToScreen(width, height);
            _overlays[i] = _overlays[i] with { UiHandle = _ui.Collect(canvas, overlay) };
        }
        _ui.RebuildAll();
    }

    private void DrawCameras(DrawList drawList, int width, int height)
    {
        bool first = true;
        for (int c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c].Camera;
            var view = ScreenProjection.ForCamera(camera, width, height);
            if (camera.ClearFlags == CameraClearFlags.SolidColor)
            {
                if (first)
                    drawList.ClearColor = camera.BackgroundColor;
                else
                    drawList.AddRect(0, 0, width, height, camera.BackgroundColor.ToColor32());
            }
            first = false;
            for (int i = 0; i < _world.Count; i++)
            {
                var entry = _world[i];
                if (entry.Renderer is { } renderer)
                {
                    if (camera.Draws(entry.ObjectLayer))
                        renderer.Draw(drawList, view);
                }
                else if (entry.View == camera)
                {
                    _ui.Emit(entry.UiHandle, drawList, _drawnGraphics);
                }
            }
        }
    }

    /// <summary>The camera that draws a world-space canvas: its own when enabled, else the first that draws its layer.</summary>
    private Camera? ViewOf(Canvas canvas, int layer)
    {
        Camera? fallback = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i].Camera;
            if (camera == canvas.WorldCamera)
                return camera;
            if (fallback is null && camera.Draws(layer))
                fallback = camera;
        }
        return fallback;
    }

    private readonly struct CollectCall(SceneRenderer renderer) : IComponentCall
    {
        public void Invoke(Component component, IUpdateBatch? batch) => renderer.Collect(component);
    }

    private readonly record struct CameraEntry(Camera Camera, int SceneIndex);

    private readonly record struct DrawEntry(Renderer? Renderer, Canvas? Canvas, int SortingLayer, int SortingOrder, int SceneIndex, int ObjectLayer)
    {
        public Camera? View { get; init; }

        public int UiHandle { get; init; }
    }
}
