namespace Velmora.Engine.Tests.Infrastructure;

/// <summary>Reads a draw list back as quads, in draw order.</summary>
internal static class DrawListReader
{
    /// <summary>The colour of each quad (first vertex of every 6 indices), in draw order.</summary>
    public static List<Color32> QuadColors(DrawList list)
    {
        var colors = new List<Color32>();
        var indices = list.Indices;
        for (int i = 0; i + 5 < indices.Length; i += 6)
            colors.Add(list.Vertices[indices[i]].Color);
        return colors;
    }

    /// <summary>The clip of the batch that holds the quad of that colour.</summary>
    public static RectInt? ClipOf(DrawList list, Color32 color)
    {
        foreach (var batch in list.Batches)
        {
            for (int i = batch.IndexStart; i < batch.IndexStart + batch.IndexCount; i++)
            {
                if (list.Vertices[list.Indices[i]].Color == color)
                    return batch.Clip;
            }
        }
        throw new InvalidOperationException($"No quad of colour {color} was drawn.");
    }
}
