/*
 * Encodes a captured frame's pixels as a PNG on disk, replacing any file already at the path.
 */
using StbImageWriteSharp;
using Velmora.Engine;

namespace Velmora.Hosting;

/// <summary>Writes a captured frame to disk as PNG.</summary>
public static class ScreenshotFile
{
    public static void Save(Texture2D frame, string path)
    {
        // Made absolute first, so a bare file name has a parent folder too.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var stream = File.Create(full);
        new ImageWriter().WritePng(frame.Pixels, frame.Width, frame.Height, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
