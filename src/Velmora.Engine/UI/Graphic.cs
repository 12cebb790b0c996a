using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Base of everything a canvas draws. A graphic builds its mesh in local units with
/// <see cref="OnPopulateMesh"/> only when something it depends on changed (its properties, its
/// rectangle, a font atlas); between changes the canvas reuses the cached mesh, and reuses the cached
/// screen vertices as long as the transform, tint and view stay the same.
/// </summary>
public abstract class Graphic : Component
{
    private readonly MeshBuilder _mesh = new();
    private Vertex[] _screen = new Vertex[4];
    private bool _verticesDirty = true;
    private bool _hasBuilt;
    private Rect _builtRect;
    // transform version at which the rectangle was last compared; any change above bumps it
    private int _rectCheckedVersion = -1;
    private float _builtScale = 1f;
    private Color _color = Color.White;
    private Color _tintColor = Color.White;
    private Action? _onVerticesDirty;
    // what the cached screen vertices were made from
    private int _meshVersion;
    private int _screenMeshVersion = -1;
    private int _screenTransformVersion = -1;
    private Color _screenTint;
    private ScreenProjection _screenView;
    private bool _screenVisible;

    public Color Color
    {
        get => _color;
        set => SetAndDirty(ref _color, value);
    }

    /// <summary>Multiplies the colours when drawn without rebuilding the mesh (button state tints use it).</summary>
    public Color TintColor
    {
        get => _tintColor;
        set
        {
            if (_tintColor == value)
                return;
            _tintColor = value;
            CanvasInvalidation.Above(this);
        }
    }

    /// <summary>Whether pointer ray casts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform =>
        SceneObject.RectTransform ?? throw new InvalidOperationException($"Graphic on '{SceneObject.Name}' needs an object made with a rect transform.");

    /// <summary>The nearest enabled canvas above, none outside any canvas.</summary>
    public Canvas? Canvas => Canvas.FindEnclosing(Transform);

    /// <summary>The texture the mesh samples; none draws plain colour.</summary>
    public virtual Texture2D? MainTexture => null;

    public bool IsVerticesDirty => _verticesDirty;

    /// <summary>Screen pixels per local unit of the canvas at the last build (its scale factor).</summary>
    public float PixelsPerUnit => _builtScale;

    /// <summary>The mesh of the last build, local units.</summary>
    internal MeshBuilder Mesh => _mesh;

    /// <summary>Meshes built so far; lets tests and benchmarks see that unchanged graphics are not rebuilt.</summary>
    internal int RebuildCount { get; private set; }

    /// <summary>The clip (draw-list pixels) and camera of the graphic's last draw; ray casts honour both.</summary>
    internal RectInt? DrawnClip { get; private set; }

    internal Camera? DrawnCamera { get; private set; }

    /// <summary>Asks for the mesh to be built again before the next draw.</summary>
    public void SetVerticesDirty()
    {
        _verticesDirty = true;
        CanvasInvalidation.Above(this);
        _onVerticesDirty?.Invoke();
    }

    public void RegisterDirtyVerticesCallback(Action action) => _onVerticesDirty += action;

    public void UnregisterDirtyVerticesCallback(Action action) => _onVerticesDirty -= action;

    /// <summary>Whether a screen point hits the graphic; by default anywhere in its rectangle.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    /// <summary>Stores a property's new value and asks for a rebuild when it differs.</summary>
    protected void SetAndDirty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }

    /// <summary>Fills the mesh in local units; the default is the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        mesh.AddRect(RectTransform.Rect, Color.ToColor32(), Vector4.Zero);
    }

    /// <summary>Called before a rebuild when the rectangle's size changed since the last one.</summary>
    protected virtual void OnRectTransformDimensionsChange()
    {
    }

    /// <summary>Builds the mesh if it is out of date; true when it was built.</summary>
    internal bool Rebuild(float scaleFactor)
    {
        if (scaleFactor != _builtScale)
        {
            _builtScale = scaleFactor;
            _verticesDirty = true;
        }
        if (Transform.Version != _rectCheckedVersion || !_hasBuilt)
        {
            _rectCheckedVersion = Transform.Version;
            var rect = RectTransform.Rect;
            if (!_hasBuilt || rect != _builtRect)
            {
                if (_hasBuilt && rect.Size != _builtRect.Size)
                    OnRectTransformDimensionsChange();
                _builtRect = rect;
                _verticesDirty = true;
            }
        }
        if (!_verticesDirty)
            return false;
        // cleared first: a change made while building (another graphic's font rebuild) asks again
        _verticesDirty = false;
        _mesh.Clear();
        OnPopulateMesh(_mesh);
        _hasBuilt = true;
        _meshVersion++;
        RebuildCount++;
        return true;
    }

    /// <summary>Adds the cached mesh to the draw list through the view.</summary>
    internal void Emit(DrawList drawList, in ScreenProjection view, RectInt? clip)
    {
        DrawnClip = clip;
        DrawnCamera = view.Camera;
        if (_mesh.VertexCount == 0)
            return;
        if (_screenMeshVersion != _meshVersion || _screenTransformVersion != Transform.Version || _screenTint != TintColor
            || !_screenView.Equals(view))
            Project(view);
        if (_screenVisible)
            drawList.AddTriangles(MainTexture, _screen.AsSpan(0, _mesh.VertexCount), _mesh.Indices);
    }

    private void Project(in ScreenProjection view)
    {
        var vertices = _mesh.Vertices;
        if (_screen.Length < vertices.Length)
            _screen = new Vertex[Math.Max(vertices.Length, _screen.Length * 2)];
        var toWorld = Transform.LocalToWorldMatrix;
        var tint = TintColor;
        bool tinted = tint != Color.White;
        _screenVisible = true;
        for (int i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            if (!view.ToDrawList(Vector3.Transform(v.Position, toWorld), out var pixel))
            {
                _screenVisible = false;
                break;
            }
            var color = tinted ? (v.Color.ToColor() * tint).ToColor32() : v.Color;
            _screen[i] = new Vertex(pixel, v.Uv, color);
        }
        _screenMeshVersion = _meshVersion;
        _screenTransformVersion = Transform.Version;
        _screenTint = tint;
        _screenView = view;
    }
}
