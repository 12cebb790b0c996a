using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The mesh a graphic builds: vertices (local position, colour, texture coordinates) and triangles as
/// index triples. Its buffers are kept between builds, so rebuilding a mesh of the same size allocates nothing.
/// </summary>
public sealed class MeshBuilder
{
    private UIVertex[] _vertices = new UIVertex[16];
    private int[] _indices = new int[24];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Color32 color, Vector2 uv) => AddVertex(new UIVertex(position, color, uv));

    public int AddVertex(in UIVertex vertex)
    {
        if (VertexCount == _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = vertex;
        return VertexCount++;
    }

    public void AddTriangle(int i0, int i1, int i2)
    {
        if (IndexCount + 3 > _indices.Length)
            Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = i0;
        _indices[IndexCount++] = i1;
        _indices[IndexCount++] = i2;
    }

    /// <summary>Adds a quad from four vertices given top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(in UIVertex topLeft, in UIVertex topRight, in UIVertex bottomRight, in UIVertex bottomLeft)
    {
        int first = AddVertex(topLeft);
        AddVertex(topRight);
        AddVertex(bottomRight);
        AddVertex(bottomLeft);
        AddTriangle(first, first + 1, first + 2);
        AddTriangle(first + 2, first + 3, first);
    }

    /// <summary>Adds an axis-aligned rectangle; <paramref name="uv"/> holds the left, bottom, right and top texture coordinates.</summary>
    public void AddRect(Rect rect, Color32 color, Vector4 uv) => AddQuad(
        new UIVertex(new Vector3(rect.X, rect.YMax, 0), color, new Vector2(uv.X, uv.W)),
        new UIVertex(new Vector3(rect.XMax, rect.YMax, 0), color, new Vector2(uv.Z, uv.W)),
        new UIVertex(new Vector3(rect.XMax, rect.Y, 0), color, new Vector2(uv.Z, uv.Y)),
        new UIVertex(new Vector3(rect.X, rect.Y, 0), color, new Vector2(uv.X, uv.Y)));

    public UIVertex GetVertex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)VertexCount, nameof(index));
        return _vertices[index];
    }

    public void SetVertex(int index, in UIVertex vertex)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)VertexCount, nameof(index));
        _vertices[index] = vertex;
    }
}
