using StbImageSharp;
using StbImageWriteSharp;

namespace Velmora.Engine;

/// <summary>An RGBA image in memory. Backends upload it and upload again when <see cref="Version"/> changes.</summary>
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

    /// <summary>Decodes a PNG (any bit depth or colour type) into an RGBA texture.</summary>
    public static Texture2D LoadPng(byte[] png, string name)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Texture '{name}' is not a readable PNG: {ex.Message}", ex);
        }
        var texture = new Texture2D(image.Width, image.Height, name);
        image.Data.AsSpan(0, texture.Pixels.Length).CopyTo(texture.Pixels);
        texture.Apply();
        return texture;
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

    /// <summary>RGBA bytes, rows from the top.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Nearest or linear sampling.</summary>
    public bool PointFilter { get; set; }

    /// <summary>Bumped by <see cref="Apply"/> and <see cref="Resize"/>.</summary>
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 color)
    {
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
}
