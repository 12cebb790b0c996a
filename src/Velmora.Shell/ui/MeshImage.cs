using System.Numerics;
using Velmora.Engine;

/// <summary>
/// An image that builds its own mesh instead of the sprite rectangle: a filled ellipse or pie, an elliptic
/// ring, a free polygon, or the rectangle with a rectangular hole; its hit test is an even-odd test on the
/// same outline, and a click in the hole can call a Lua function. Coordinates are local to the rectangle
/// with its centre as the origin.
/// </summary>
public sealed partial class MeshImage : Image
{
    private Scheme _scheme = Scheme.None;
    private Vector2 _centerInner;
    private Vector2 _centerOutter;
    private int _segements = 30;
    private float _fillPercent = 1f;
    private float _innerFill = 0.5f;
    private float _innerX = 1f;
    private float _innerY = 1f;
    [SerializeField] private Vector2 mMin;
    [SerializeField] private Vector2 mMax;
    [SerializeField] private Vector2[]? vertices;
    private LuaFunction? clickHollow;
    private object? param;

    public Scheme scheme { get => _scheme; set => SetAndDirty(ref _scheme, value); }

    /// <summary>Centre offset of the inner ellipse (ring only).</summary>
    public Vector2 centerInner { get => _centerInner; set => SetAndDirty(ref _centerInner, value); }

    /// <summary>Centre offset of the outer ellipse (pie and ring).</summary>
    public Vector2 centerOutter { get => _centerOutter; set => SetAndDirty(ref _centerOutter, value); }

    /// <summary>Angular steps in a full turn.</summary>
    public int segements { get => _segements; set => SetAndDirty(ref _segements, value); }

    /// <summary>Fraction of the full turn drawn.</summary>
    public float fillPercent { get => _fillPercent; set => SetAndDirty(ref _fillPercent, value); }

    /// <summary>Ring thickness as a fraction of the outer radii.</summary>
    public float innerFill { get => _innerFill; set => SetAndDirty(ref _innerFill, value); }

    /// <summary>Scale of the pie's horizontal radius relative to the rectangle's half width.</summary>
    public float innerX { get => _innerX; set => SetAndDirty(ref _innerX, value); }

    /// <summary>Scale of the pie's vertical radius relative to the rectangle's half height.</summary>
    public float innerY { get => _innerY; set => SetAndDirty(ref _innerY, value); }

    /// <summary>Hit tests use the outline instead of the rectangle (the hollow shape: clicks pass through its hole).</summary>
    public bool useMeshRaycast { get; set; }

    /// <summary>Lower-left corner of the hole.</summary>
    public Vector2 min
    {
        get => mMin;
        set
        {
            mMin = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Upper-right corner of the hole.</summary>
    public Vector2 max
    {
        get => mMax;
        set
        {
            mMax = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The custom polygon; a missing or empty one first becomes the downward triangle of the rectangle.</summary>
    public Vector2[] Vertices
    {
        get
        {
            if (vertices is null || vertices.Length == 0)
            {
                var (w, h) = Size;
                vertices = [new(-w / 2, h / 2), new(w / 2, h / 2), new(0, -h / 2)];
            }
            return vertices;
        }
        set
        {
            vertices = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The outer outline of the last mesh build; none before the first.</summary>
    public Vector2[]? outterVertices { get; private set; }

    /// <summary>The inner outline of the last mesh build; none before the first.</summary>
    public Vector2[]? innerVertices { get; private set; }

    private (float W, float H) Size
    {
        get
        {
            var rect = RectTransform.Rect;
            return (rect.Width, rect.Height);
        }
    }

    /// <summary>Calls <paramref name="func"/> with <paramref name="obj"/> when the hole is clicked; the image holds the function until it is destroyed.</summary>
    public void SetClickHollow(LuaFunction? func, object? obj)
    {
        if (clickHollow is not null && !ReferenceEquals(clickHollow, func))
            clickHollow.Dispose();
        clickHollow = func;
        param = obj;
    }

    /// <summary>Moves point <paramref name="index"/> of the polygon to <paramref name="trg"/>, kept inside the rectangle.</summary>
    public void SetVertice(Vector2 trg, int index)
    {
        if (index < 0 || vertices is null || index >= vertices.Length)
            return;
        var (w, h) = Size;
        vertices[index] = new Vector2(Math.Clamp(trg.X, -w / 2, w / 2), Math.Clamp(trg.Y, -h / 2, h / 2));
        SetVerticesDirty();
    }

    public void AddVertice(Vector2 trg)
    {
        if (vertices is null)
            return;
        vertices = [.. vertices, trg];
        SetVerticesDirty();
    }

    /// <summary>Removes point <paramref name="index"/>; a polygon keeps at least three points.</summary>
    public void RemoveVertice(int index)
    {
        if (vertices is null || vertices.Length <= 3 || index < 0 || index >= vertices.Length)
            return;
        vertices = [.. vertices[..index], .. vertices[(index + 1)..]];
        SetVerticesDirty();
    }

    protected override void OnDestroy()
    {
        clickHollow?.Dispose();
        clickHollow = null;
        param = null;
    }
}
