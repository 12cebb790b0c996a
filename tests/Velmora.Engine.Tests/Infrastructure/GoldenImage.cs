namespace Velmora.Engine.Tests.Infrastructure;

/// <summary>
/// Compares a rendered frame with a reference picture under a small tolerance. The frame is always
/// written to the temporary folder; on a mismatch a difference picture (mismatching pixels in magenta)
/// is written beside it and the test fails naming both.
/// </summary>
public static class GoldenImage
{
    // per channel, out of 255: room for float rounding, not for a glyph moving by a pixel
    public const int Tolerance = 8;
    public const double AllowedMismatch = 0.002;

    public static void AssertMatches(Texture2D actual, string referenceFolder, string name)
    {
        string reference = Path.Combine(referenceFolder, name);
        string actualPath = Path.Combine(Path.GetTempPath(), "velmora-golden", name);
        Directory.CreateDirectory(Path.GetDirectoryName(actualPath)!);
        File.WriteAllBytes(actualPath, actual.EncodeToPng());
        Assert.True(File.Exists(reference), $"No reference picture {reference}; the frame was written to {actualPath}.");
        var expected = Texture2D.LoadPng(File.ReadAllBytes(reference), name);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var diff = new Texture2D(actual.Width, actual.Height, "Diff");
        int mismatched = 0;
        for (int y = 0; y < actual.Height; y++)
        {
            for (int x = 0; x < actual.Width; x++)
            {
                var a = actual.GetPixel(x, y);
                var e = expected.GetPixel(x, y);
                int delta = Math.Max(Math.Max(Math.Abs(a.R - e.R), Math.Abs(a.G - e.G)), Math.Max(Math.Abs(a.B - e.B), Math.Abs(a.A - e.A)));
                bool bad = delta > Tolerance;
                mismatched += bad ? 1 : 0;
                diff.SetPixel(x, y, bad ? new Color32(255, 0, 255) : new Color32((byte)(e.R / 3), (byte)(e.G / 3), (byte)(e.B / 3)));
            }
        }
        double fraction = mismatched / (double)(actual.Width * actual.Height);
        if (fraction > AllowedMismatch)
        {
            string diffPath = Path.ChangeExtension(actualPath, ".diff.png");
            File.WriteAllBytes(diffPath, diff.EncodeToPng());
            Assert.Fail($"{mismatched} pixels differ from {reference} ({fraction:P2}); frame {actualPath}, differences {diffPath}.");
        }
    }
}
