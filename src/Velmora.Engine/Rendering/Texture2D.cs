using StbImageSharp;
using StbImageWriteSharp;

namespace Velmora.Engine;

/// <summary>
/// An RGBA image in memory. Backends upload it and upload again when <see cref="Version"/> changes. A texture
/// that is not <see cref="IsReadable"/> (one decoded from content) gives its pixels up once a device holds
/// them, so the image is kept once, on the device.
/// </summary>
public class Texture2D : EngineObject
{
    public Texture2D(int width, int height, string name = "Texture") : base(name)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is not positive.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    // takes the decoder's RGBA array as it is, so the image is not copied
    private Texture2D(int width, int height, byte[] pixels, string name) : base(name)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>
    /// Decodes a PNG (any bit depth or colour type) into an RGBA texture (the 8-bit RGB and RGBA content is made
    /// of through the platform's zlib); <paramref name="readable"/> false
    /// lets a backend drop the pixels once it has uploaded them.
    /// </summary>
    public static Texture2D LoadPng(byte[] png, string name, bool readable = true)
    {
        int width, height;
        byte[] pixels;
        try
        {
            if (!PngDecoder.TryDecode(png, out width, out height, out pixels))
                (width, height, pixels) = DecodeAnyPng(png);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Texture '{name}' is not a readable PNG: {ex.Message}", ex);
        }
        var texture = new Texture2D(width, height, pixels, name) { IsReadable = readable };
        texture.Apply();
        return texture;
    }

    // palettes, grey, 16 bits, interlacing: the general decoder
    private static (int Width, int Height, byte[] Pixels) DecodeAnyPng(byte[] png)
    {
        var image = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        int size = image.Width * image.Height * 4;
        if (image.Width <= 0 || image.Height <= 0 || image.Data.Length < size)
            throw new InvalidDataException($"it decoded to {image.Data.Length} bytes for {image.Width}x{image.Height}");
        return (image.Width, image.Height, image.Data.Length == size ? image.Data : image.Data[..size]);
    }

    /// <summary>The pixels as an RGBA PNG file.</summary>
    public byte[] EncodeToPng()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA bytes, rows from the top; empty once a texture that is not readable went to the device.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>
    /// The pixels stay in memory after the upload, for code that reads or writes them (a glyph atlas, a
    /// picture made by code). False for content textures, which are drawn and never read back.
    /// </summary>
    public bool IsReadable { get; init; } = true;

    /// <summary>The pixels are in memory (they are, unless a device took a texture that is not readable).</summary>
    public bool HasPixels => Pixels.Length > 0;

    /// <summary>A backend that holds the image now lets the memory copy of a texture that is not readable go.</summary>
    internal void ReleasePixels()
    {
        if (!IsReadable)
            Pixels = [];
    }

    /// <summary>Nearest or linear sampling.</summary>
    public bool PointFilter { get; set; }

    /// <summary>Bumped by <see cref="Apply"/> and <see cref="Resize"/>.</summary>
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y)
    {
        RequirePixels();
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        RequirePixels();
        int i = (y * Width + x) * 4;
        Pixels[i] = color.R;
        Pixels[i + 1] = color.G;
        Pixels[i + 2] = color.B;
        Pixels[i + 3] = color.A;
    }

    /// <summary>Publishes pixel changes to the backend.</summary>
    public void Apply() => Version++;

    /// <summary>Replaces the image with an empty one of the new size.</summary>
    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Version++;
    }

    private void RequirePixels()
    {
        if (!HasPixels)
            throw new InvalidOperationException($"Texture '{Name}' is not readable: its pixels went to the device after the upload.");
    }
}
