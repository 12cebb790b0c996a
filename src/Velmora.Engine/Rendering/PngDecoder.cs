using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmora.Engine;

/// <summary>
/// Decodes the PNGs content is made of (8 bits a channel, RGB or RGBA, not interlaced) into RGBA with the
/// platform's zlib, several times faster than a managed inflater. Anything else (palettes, grey, 16 bits,
/// interlacing, a transparency chunk) is left to the general decoder: <see cref="TryDecode"/> says no.
/// </summary>
internal static class PngDecoder
{
    private const byte ColourRgb = 2;
    private const byte ColourRgba = 6;
    // larger images are refused rather than allocated (the GL limit of the devices the game runs on)
    private const int MaxSide = 16384;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The RGBA pixels of <paramref name="png"/>, rows from the top; false for a PNG of another kind.</summary>
    /// <exception cref="InvalidDataException">the PNG is of a kind this decoder reads but is damaged</exception>
    public static bool TryDecode(byte[] png, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            return false;
        var header = png.AsSpan(16, 13);
        int w = BinaryPrimitives.ReadInt32BigEndian(header);
        int h = BinaryPrimitives.ReadInt32BigEndian(header[4..]);
        byte depth = header[8], colour = header[9], compression = header[10], filter = header[11], interlace = header[12];
        if (depth != 8 || colour is not (ColourRgb or ColourRgba) || compression != 0 || filter != 0 || interlace != 0)
            return false;
        if (w is <= 0 or > MaxSide || h is <= 0 or > MaxSide)
            throw new InvalidDataException($"a {w}x{h} image is outside 1..{MaxSide} a side");
        int bpp = colour == ColourRgba ? 4 : 3;
        if (!TryGatherData(png, out var compressed))
            return false;
        rgba = GC.AllocateUninitializedArray<byte>(w * h * 4);
        try
        {
            using var zlib = new ZLibStream(new MemoryStream(compressed, writable: false), CompressionMode.Decompress);
            if (bpp == 4)
                DecodeRgba(zlib, w, h, rgba);
            else
                DecodeRgb(zlib, w, h, rgba);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the image data is cut short");
        }
        width = w;
        height = h;
        return true;
    }

    // the IDAT chunks in order; false when a chunk this decoder does not handle changes the pixels
    private static bool TryGatherData(byte[] png, out byte[] data)
    {
        data = [];
        var parts = new List<(int Start, int Length)>();
        int total = 0;
        int at = 8;
        while (true)
        {
            if (at > png.Length - 12)
                throw new InvalidDataException("the chunks end before IEND");
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (length < 0 || length > png.Length - at - 12)
                throw new InvalidDataException("a chunk runs past the end of the file");
            var type = png.AsSpan(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8))
            {
                parts.Add((at + 8, length));
                total += length;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            else if (type.SequenceEqual("tRNS"u8) || type.SequenceEqual("PLTE"u8))
            {
                return false;
            }
            at += 12 + length;
        }
        if (parts.Count == 0)
            throw new InvalidDataException("there is no image data");
        data = new byte[total];
        int written = 0;
        foreach (var (start, length) in parts)
        {
            png.AsSpan(start, length).CopyTo(data.AsSpan(written));
            written += length;
        }
        return true;
    }

    // each row is inflated straight into its place in the picture and unfiltered there against the one above
    private static void DecodeRgba(Stream zlib, int width, int height, byte[] rgba)
    {
        int stride = width * 4;
        var above = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = zlib.ReadByte();
            var row = rgba.AsSpan(y * stride, stride);
            zlib.ReadExactly(row);
            Unfilter(filter, row, y == 0 ? above : rgba.AsSpan((y - 1) * stride, stride), 4, y);
        }
    }

    // RGB rows are unfiltered in a row of their own, then spread out with full alpha
    private static void DecodeRgb(Stream zlib, int width, int height, byte[] rgba)
    {
        int stride = width * 3;
        var row = new byte[stride];
        var above = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = zlib.ReadByte();
            zlib.ReadExactly(row);
            Unfilter(filter, row, above, 3, y);
            int o = y * width * 4;
            for (int s = 0; s < stride; s += 3, o += 4)
            {
                rgba[o] = row[s];
                rgba[o + 1] = row[s + 1];
                rgba[o + 2] = row[s + 2];
                rgba[o + 3] = 255;
            }
            (row, above) = (above, row);
        }
    }

    // undoes one row's filter in place; the bounds are the row's, checked once, since this loop is most of a decode
    private static unsafe void Unfilter(int filter, Span<byte> current, ReadOnlySpan<byte> previous, int bpp, int y)
    {
        int stride = current.Length;
        fixed (byte* row = current)
        fixed (byte* up = previous)
        {
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    for (int i = bpp; i < stride; i++)
                        row[i] += row[i - bpp];
                    break;
                case 2:
                    for (int i = 0; i < stride; i++)
                        row[i] += up[i];
                    break;
                case 3:
                    for (int i = 0; i < bpp; i++)
                        row[i] += (byte)(up[i] >> 1);
                    for (int i = bpp; i < stride; i++)
                        row[i] += (byte)((row[i - bpp] + up[i]) >> 1);
                    break;
                case 4:
                    // with nothing to the left, Paeth picks the byte above
                    for (int i = 0; i < bpp; i++)
                        row[i] += up[i];
                    for (int i = bpp; i < stride; i++)
                        row[i] += Paeth(row[i - bpp], up[i], up[i - bpp]);
                    break;
                case -1:
                    throw new InvalidDataException("the image data is cut short");
                default:
                    throw new InvalidDataException($"row {y} has the unknown filter {filter}");
            }
        }
    }

    // the neighbour nearest to a + b - c, ties to a, then b; without branches, which the picture's bytes
    // would mispredict at every turn
    private static byte Paeth(int a, int b, int c)
    {
        int pa = Math.Abs(b - c);
        int pb = Math.Abs(a - c);
        int pc = Math.Abs(a + b - 2 * c);
        int notA = ((pb - pa) | (pc - pa)) >> 31;
        int cOverB = (pc - pb) >> 31;
        int bOrC = b ^ ((b ^ c) & cOverB);
        return (byte)(a ^ ((a ^ bOrC) & notA));
    }
}
