/*
 * Checks that a DrawList stays correct when meshes and whole lists are added after existing
 * content. Indices must be shifted past the vertices already present, and batches must keep their
 * texture and clip. The append tests replay named sequences of frames on one list and compare the
 * last frame with the same frame drawn into a new list. They share one static block, which Refill
 * rewrites before each case.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.Rendering;

public sealed class DrawListTests
{
    private static readonly Color32 s_dark = new(0, 0, 0);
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
        // Steps of 7 visit each vertex once in a shuffled order, as no tested count is a multiple
        // of 7. With 8 the order is 0, 7, 6, 5, 4, 3, 2, 1, so indices written merely in sequence
        // would be noticed.
        var indices = Enumerable.Range(0, indexCount).Select(i => (i * 7) % indexCount).ToArray();

        list.AddTriangles(null, vertices, indices);

        // The rectangle took 4 vertices and 6 indices, so the mesh's indices start at position 6
        // and each is raised by 4.
        Assert.Equal(indices.Select(i => i + 4), list.Indices[6..].ToArray());
        Assert.Equal(4 + indexCount, list.VertexCount);
        Assert.Equal(6 + indexCount, Assert.Single(list.Batches).IndexCount);
    }

    [Fact]
    public void An_appended_list_keeps_its_batches_and_clips_after_what_is_already_drawn()
    {
        var texture = new Texture2D(2, 2);
        var block = Block(texture, Color32.White);
        var list = new DrawList();
        list.AddRect(0, 0, 10, 10, s_dark);

        list.Append(block);

        Assert.Equal(12, list.VertexCount);
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 8, 9, 10, 8, 10, 11], list.Indices.ToArray());
        // The block's plain rectangle has the same null texture and null clip as the one before
        // it, so the two merge into 12 indices. The textured, clipped quad needs a batch of its
        // own from index 12.
        Assert.Equal(
            [new DrawBatch(null, 0, 12, null), new DrawBatch(texture, 12, 6, new RectInt(0, 0, 5, 5))],
            list.Batches);
    }

    /// <summary>
    /// One texture is kept for all refills, so batches compare equal by texture when only the
    /// colour changed.
    /// </summary>
    private static readonly Texture2D s_texture = new(2, 2);
    private static readonly DrawList s_block = new();

    /// <summary>Frames of a list that appends <see cref="s_block"/>; the list is cleared before each.</summary>
    private static readonly Dictionary<string, Action<DrawList>[]> s_frames = new()
    {
        ["unchanged at the same place"] = [Append, Append],
        ["changed since"] = [Append, list => { Refill(Color32.White); Append(list); }],
        ["moved by what is drawn before it"] = [Append, list => { list.AddRect(1, 1, 2, 2, s_dark); Append(list); }],
        ["drawn over in a frame between"] = [Append, list => { for (int i = 0; i < 4; i++) list.AddRect(i, i, 3, 3, s_dark); }, Append],
        ["appended twice"] = [list => { Append(list); Append(list); }, list => { Append(list); Append(list); }],
        // the other list is one frame behind this one and takes the changed block at the same place first
        ["changed and appended to another list first"] = [Append, list =>
        {
            Refill(Color32.White);
            var other = new DrawList();
            other.Clear();
            Append(other);
            Append(list);
        }],
    };

    public static TheoryData<string> AppendFrames => new(s_frames.Keys);

    [Theory]
    [MemberData(nameof(AppendFrames))]
    public void A_list_appended_again_draws_what_a_fresh_copy_draws(string frames)
    {
        // Differs from the white used by the changing frames, so leftover old vertices would show
        // up in the comparison.
        Refill(new Color32(10, 20, 30, 255));
        var list = new DrawList();
        foreach (var frame in s_frames[frames])
        {
            list.Clear();
            frame(list);
        }

        var fresh = new DrawList();
        // Only the last frame is replayed, as the list was cleared before it and nothing earlier
        // may show. Where that frame refills the block, it writes the same white content again.
        s_frames[frames][^1](fresh);

        Assert.Equal(Drawn(fresh), Drawn(list));
        Assert.Equal(fresh.Batches, list.Batches);
    }

    private static void Append(DrawList list) => list.Append(s_block);

    /// <summary>
    /// Rewrites the shared list in place, so later appends see the same object with new content,
    /// not a new object.
    /// </summary>
    private static void Refill(Color32 color)
    {
        s_block.Clear();
        var block = Block(s_texture, color);
        s_block.Append(block);
    }

    /// <summary>A plain rectangle, then a textured one under a clip.</summary>
    private static DrawList Block(Texture2D texture, Color32 color)
    {
        var block = new DrawList();
        block.AddRect(20, 20, 4, 4, color);
        block.PushClip(new RectInt(0, 0, 5, 5));
        block.AddQuad(texture, new(0, 0), new(4, 0), new(4, 4), new(0, 4), new(0, 0), new(1, 0), new(1, 1), new(0, 1), color);
        block.PopClip();
        return block;
    }

    /// <summary>Each drawn index as the vertex it names.</summary>
    private static List<(Vector2 Position, Vector2 Uv, Color32 Color)> Drawn(DrawList list)
    {
        var drawn = new List<(Vector2, Vector2, Color32)>();
        foreach (int index in list.Indices)
        {
            var v = list.Vertices[index];
            drawn.Add((v.Position, v.Uv, v.Color));
        }
        return drawn;
    }
}
