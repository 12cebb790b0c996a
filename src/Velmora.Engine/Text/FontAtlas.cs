namespace Velmora.Engine;

/// <summary>
/// The texture a font renders its glyphs into, packed in shelves (rows). It grows by doubling a side,
/// keeping every placed glyph at its pixel position, until it reaches its largest size.
/// </summary>
internal sealed class FontAtlas
{
    // empty pixels between glyphs so linear sampling never bleeds into a neighbour
    private const int Padding = 1;
    private readonly List<Shelf> _shelves = [];
    private readonly int _maxSize;
    // top of the free band below the last shelf
    private int _nextShelfY;

    public FontAtlas(string name, int initialSize, int maxSize)
    {
        _maxSize = Math.Max(initialSize, maxSize);
        Texture = new Texture2D(initialSize, initialSize, name);
        ClearPixels();
        Texture.Apply();
    }

    public Texture2D Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    /// <summary>Finds room for a width × height block; false when the atlas is full at its present size.</summary>
    public bool TryAllocate(int width, int height, out int x, out int y)
    {
        int w = width + Padding, h = height + Padding;
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            // a shelf much taller than the glyph would waste its height; open a new one instead
            if (shelf.Height >= h && shelf.Height <= h + h / 2 + 2 && shelf.X + w <= Width
                && (best < 0 || shelf.Height < _shelves[best].Height))
                best = i;
        }
        if (best < 0 && _nextShelfY + h <= Height && w <= Width)
        {
            _shelves.Add(new Shelf(_nextShelfY, h, 0));
            _nextShelfY += h;
            best = _shelves.Count - 1;
        }
        if (best < 0)
        {
            x = y = 0;
            return false;
        }
        var target = _shelves[best];
        x = target.X;
        y = target.Y;
        _shelves[best] = target with { X = target.X + w };
        return true;
    }

    /// <summary>Doubles the shorter side (the width first), keeping the pixels; false at the largest size.</summary>
    public bool Grow()
    {
        if (Width >= _maxSize && Height >= _maxSize)
            return false;
        int width = Width, height = Height;
        if (width <= height && width < _maxSize)
            width *= 2;
        else
            height *= 2;
        var old = Texture.Pixels;
        int oldWidth = Width, oldHeight = Height;
        Texture.Resize(width, height);
        ClearPixels();
        for (int row = 0; row < oldHeight; row++)
            old.AsSpan(row * oldWidth * 4, oldWidth * 4).CopyTo(Texture.Pixels.AsSpan(row * width * 4));
        return true;
    }

    /// <summary>Forgets every glyph and clears the texture, keeping its size.</summary>
    public void Reset()
    {
        _shelves.Clear();
        _nextShelfY = 0;
        ClearPixels();
    }

    /// <summary>Writes coverage bytes (rows from the top) as white pixels with that alpha.</summary>
    public void Write(int x, int y, ReadOnlySpan<byte> coverage, int width, int height)
    {
        var pixels = Texture.Pixels;
        for (int row = 0; row < height; row++)
        {
            int target = ((y + row) * Width + x) * 4;
            for (int col = 0; col < width; col++)
                pixels[target + col * 4 + 3] = coverage[row * width + col];
        }
    }

    private void ClearPixels()
    {
        var pixels = Texture.Pixels;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
            pixels[i + 1] = 255;
            pixels[i + 2] = 255;
            pixels[i + 3] = 0;
        }
    }

    private readonly record struct Shelf(int Y, int Height, int X);
}
