using System.Diagnostics;
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Everything one frame draws, in order: triangles in screen pixels grouped into batches by texture
/// and clip. Built by the engine each frame and handed to the backend; buffers are reused, so a steady
/// frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private Vertex[] _vertices;
    private int[] _indices;
    private readonly List<DrawBatch> _batches = [];
    private readonly Stack<RectInt> _clips = new();
    private int _vertexCount;
    private int _indexCount;
    // bumped by every change, so a list appended elsewhere can tell it is still what it was
    private int _revision;
    // bumped by every clear: one generation is one frame of the list
    private int _generation;
    // where this list (at which revision) was last appended to another
    private AppendedCopy _lastCopy;

    public DrawList() : this(4096, 6144)
    {
    }

    /// <summary>A list that starts small: a canvas keeps one as the block it draws again while unchanged.</summary>
    internal DrawList(int vertexCapacity, int indexCapacity)
    {
        _vertices = new Vertex[vertexCapacity];
        _indices = new int[indexCapacity];
    }

    public Color ClearColor { get; set; } = new(0.08f, 0.09f, 0.12f);

    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    public IReadOnlyList<DrawBatch> Batches => _batches;

    public int VertexCount => _vertexCount;

    public RectInt? CurrentClip => _clips.Count == 0 ? null : _clips.Peek();

    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _batches.Clear();
        _clips.Clear();
        _revision++;
        _generation++;
    }

    /// <summary>Restricts what follows to the rectangle (intersected with any enclosing clip).</summary>
    public void PushClip(RectInt clip)
    {
        _clips.Push(_clips.Count == 0 ? clip : _clips.Peek().Intersect(clip));
    }

    public void PopClip() => _clips.Pop();

    /// <summary>Adds a quad; corners in order top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(Texture2D? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color32 color)
    {
        int first = Reserve(texture, 4, 6);
        _vertices[first] = new Vertex(p0, uv0, color);
        _vertices[first + 1] = new Vertex(p1, uv1, color);
        _vertices[first + 2] = new Vertex(p2, uv2, color);
        _vertices[first + 3] = new Vertex(p3, uv3, color);
        _indices[_indexCount++] = first;
        _indices[_indexCount++] = first + 1;
        _indices[_indexCount++] = first + 2;
        _indices[_indexCount++] = first;
        _indices[_indexCount++] = first + 2;
        _indices[_indexCount++] = first + 3;
    }

    /// <summary>Adds an axis-aligned rectangle of plain colour (screen pixels, top-left origin).</summary>
    public void AddRect(float x, float y, float width, float height, Color32 color) =>
        AddQuad(null, new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height),
            Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, color);

    /// <summary>Adds a mesh; its indices count from the first of its own vertices.</summary>
    public void AddTriangles(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices)
    {
        int first = Reserve(texture, vertices.Length, indices.Length);
        vertices.CopyTo(_vertices.AsSpan(first));
        CopyIndices(indices, first);
    }

    /// <summary>
    /// Adds everything another list holds, batches as they are there (a canvas's kept block); one copy of
    /// its vertices and of its indices. Drawn outside any clip: the other list's clips are final. The copy
    /// is skipped when the frame before put the same, unchanged list at the same place: nothing writes
    /// behind the end of the list, so that copy is still there.
    /// </summary>
    public void Append(DrawList other)
    {
        Debug.Assert(_clips.Count == 0, "an appended list keeps its own clips");
        var copy = new AppendedCopy(this, _generation, other._revision, _vertexCount, _indexCount);
        bool stillThere = other._lastCopy == copy with { TargetGeneration = _generation - 1 };
        other._lastCopy = copy;
        var batches = other._batches;
        for (int i = 0; i < batches.Count; i++)
            AddToBatch(batches[i].Texture, batches[i].Clip, _indexCount + batches[i].IndexStart, batches[i].IndexCount);
        _revision++;
        if (stillThere)
        {
            _vertexCount += other._vertexCount;
            _indexCount += other._indexCount;
            return;
        }
        EnsureCapacity(other._vertexCount, other._indexCount);
        int first = _vertexCount;
        other.Vertices.CopyTo(_vertices.AsSpan(first));
        _vertexCount += other._vertexCount;
        CopyIndices(other.Indices, first);
    }

    /// <summary>Appends indices that count from the vertex at <paramref name="first"/>.</summary>
    private void CopyIndices(ReadOnlySpan<int> indices, int first)
    {
        // every frame copies every mesh: the offset is added a vector at a time
        var target = _indices.AsSpan(_indexCount, indices.Length);
        _indexCount += indices.Length;
        int i = 0;
        if (Vector.IsHardwareAccelerated && indices.Length >= Vector<int>.Count)
        {
            var offset = new Vector<int>(first);
            for (; i <= indices.Length - Vector<int>.Count; i += Vector<int>.Count)
                (new Vector<int>(indices[i..]) + offset).CopyTo(target[i..]);
        }
        for (; i < indices.Length; i++)
            target[i] = first + indices[i];
    }

    private int Reserve(Texture2D? texture, int vertexCount, int indexCount)
    {
        _revision++;
        EnsureCapacity(vertexCount, indexCount);
        AddToBatch(texture, CurrentClip, _indexCount, indexCount);
        int first = _vertexCount;
        _vertexCount += vertexCount;
        return first;
    }

    /// <summary>Counts indices from <paramref name="start"/> into the last batch when it has the same texture and clip, else into a new one.</summary>
    private void AddToBatch(Texture2D? texture, RectInt? clip, int start, int indexCount)
    {
        int last = _batches.Count - 1;
        if (last >= 0 && _batches[last].Texture == texture && _batches[last].Clip == clip)
            _batches[last] = _batches[last] with { IndexCount = _batches[last].IndexCount + indexCount };
        else
            _batches.Add(new DrawBatch(texture, start, indexCount, clip));
    }

    private void EnsureCapacity(int vertexCount, int indexCount)
    {
        if (_vertexCount + vertexCount > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertexCount));
        if (_indexCount + indexCount > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indexCount));
    }

    /// <summary>Where a copy of a list (at that revision of it) went: which list, in which of its generations, at which vertex and index.</summary>
    private readonly record struct AppendedCopy(DrawList? Target, int TargetGeneration, int SourceRevision, int VertexStart, int IndexStart);
}
