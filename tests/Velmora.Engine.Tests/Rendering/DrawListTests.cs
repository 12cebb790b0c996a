namespace Velmora.Engine.Tests.Rendering;

public sealed class DrawListTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(17)]
    [InlineData(100)]
    public void A_mesh_keeps_its_triangles_after_the_vertices_already_in_the_list(int indexCount)
    {
        var list = new DrawList();
        list.AddRect(0, 0, 10, 10, Color32.White);
        var vertices = new Vertex[indexCount];
        var indices = Enumerable.Range(0, indexCount).Select(i => (i * 7) % indexCount).ToArray();

        list.AddTriangles(null, vertices, indices);

        Assert.Equal(indices.Select(i => i + 4), list.Indices[6..].ToArray());
        Assert.Equal(4 + indexCount, list.VertexCount);
        Assert.Equal(6 + indexCount, Assert.Single(list.Batches).IndexCount);
    }
}
