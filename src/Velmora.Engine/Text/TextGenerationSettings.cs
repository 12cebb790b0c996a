namespace Velmora.Engine;

/// <summary>Everything text layout depends on besides the text itself.</summary>
public struct TextGenerationSettings
{
    public TextGenerationSettings()
    {
        Font = null!;
    }

    public TextGenerationSettings(Font font, int fontSize, Rect extents)
    {
        Font = font;
        FontSize = fontSize;
        Extents = extents;
    }

    public Font Font;

    /// <summary>Em size in local units.</summary>
    public int FontSize;

    public FontStyle FontStyle = FontStyle.Normal;

    public Color Color = Color.White;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing = 1f;

    /// <summary>Reads colour tags; when false every character is drawn as written.</summary>
    public bool RichText = true;

    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;

    /// <summary>The rectangle the text is laid out in, local units.</summary>
    public Rect Extents;

    /// <summary>Screen pixels per local unit; glyphs are rendered at this resolution so they stay sharp.</summary>
    public float ScaleFactor = 1f;
}
