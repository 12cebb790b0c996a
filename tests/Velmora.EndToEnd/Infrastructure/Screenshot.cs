/*
 * Decodes an image file to three bytes a pixel, whatever channels it had, and counts its different
 * colours, so a test can tell a drawn picture from a blank one.
 */
using StbImageSharp;

namespace Velmora.EndToEnd.Infrastructure;

/// <summary>A PNG read back for checks on what was shown.</summary>
public sealed class Screenshot
{
    private Screenshot(ImageResult image) => Image = image;

    public ImageResult Image { get; }

    public static Screenshot Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));

    public int DistinctColours()
    {
        var data = Image.Data;
        var colours = new HashSet<int>();
        // Red 1, green 2, blue 3 packs to 0x010203.
        for (int i = 0; i < data.Length; i += 3)
            colours.Add(data[i] << 16 | data[i + 1] << 8 | data[i + 2]);
        return colours.Count;
    }
}
