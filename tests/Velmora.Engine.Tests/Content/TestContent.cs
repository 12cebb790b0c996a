using System.IO.Compression;
using System.Text;

namespace Velmora.Engine.Tests.Content;

/// <summary>Makes the files a bundle holds (images, sounds, descriptions) and raw archives for the fault cases.</summary>
public static class TestContent
{
    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A PNG whose pixel (x, y) is (x, y, 7, 255); rows from the top.</summary>
    public static byte[] Png(int width, int height)
    {
        var texture = new Texture2D(width, height, "source");
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, new Color32((byte)x, (byte)y, 7, 255));
        }
        return texture.EncodeToPng();
    }

    public static byte[] Wav(short[] samples, int channels, int frequency, short bits = 16, short format = 1)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write((short)channels);
        w.Write(frequency);
        w.Write(frequency * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        // an odd-sized chunk the reader must step over, padding byte included
        w.Write("LIST"u8);
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples)
            w.Write(s);
        w.Flush();
        return stream.ToArray();
    }

    public static byte[] FontFile()
    {
        using var stream = typeof(Font).Assembly.GetManifestResourceStream("Velmora.Engine.Fonts.NotoSansCJKsc-Subset.otf")!;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>A zip with exactly these entries, no index added: for archives the engine must refuse.</summary>
    public static byte[] RawZip(params (string Name, byte[] Bytes)[] entries)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using var body = zip.CreateEntry(name).Open();
                body.Write(bytes);
            }
        }
        return stream.ToArray();
    }

    /// <summary>A bundle with one text asset "Main" and the given name.</summary>
    public static byte[] TextBundle(string name = "text.assetbundle", string text = "print('hi')") =>
        new BundleWriter(name).Add("Main", AssetKind.TextAsset, "Main.lua", Utf8(text)).ToArray();

    /// <summary>An installed-package archive holding the bundle at "assets/AssetsBundles/&lt;file&gt;", stored or deflated.</summary>
    public static byte[] Package(string file, byte[] bundle, bool stored) =>
        new ArchiveWriter()
            .Add("assets/AssetsBundles/" + file, bundle, compress: !stored)
            .Add("assets/AssetsBundles/Files.txt", Utf8("{}"), compress: !stored)
            .ToArray();
}
