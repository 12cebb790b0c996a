namespace Velmora.Engine;

/// <summary>
/// A run of text drawn with a font (the built-in font when none is set), laid out in the rectangle
/// with alignment, wrapping, line spacing and colour tags.
/// </summary>
public class Text : Graphic
{
    // measuring shares one generator: it runs on the main thread and keeps nothing between calls
    private static readonly TextGenerator s_measure = new();
    private readonly TextGenerator _generator = new();
    private Font? _font;
    private Font? _trackedFont;
    private string _value = string.Empty;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private bool _building;

    /// <summary>The font set for this text; none draws with <see cref="Engine.Font.Default"/>.</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            SetAndDirty(ref _font, value);
            if (_trackedFont is not null)
                Track();
        }
    }

    /// <summary>The text shown, colour tags included; texts that react to being set override it.</summary>
    public virtual string Value { get => _value; set => SetAndDirty(ref _value, value ?? string.Empty); }

    public int FontSize { get => _fontSize; set => SetAndDirty(ref _fontSize, value); }

    public FontStyle FontStyle { get => _fontStyle; set => SetAndDirty(ref _fontStyle, value); }

    public TextAnchor Alignment { get => _alignment; set => SetAndDirty(ref _alignment, value); }

    public float LineSpacing { get => _lineSpacing; set => SetAndDirty(ref _lineSpacing, value); }

    /// <summary>Whether colour tags are read; when off they are drawn as written.</summary>
    public bool SupportRichText { get => _richText; set => SetAndDirty(ref _richText, value); }

    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set => SetAndDirty(ref _horizontalOverflow, value); }

    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set => SetAndDirty(ref _verticalOverflow, value); }

    /// <summary>The font drawn with.</summary>
    public Font ActiveFont => _font ?? Engine.Font.Default;

    public override Texture2D? MainTexture => ActiveFont.Texture;

    /// <summary>The layout of the last build: 4 vertices per visible glyph, local units.</summary>
    public TextGenerator CachedTextGenerator => _generator;

    /// <summary>Width the text needs on one line per paragraph.</summary>
    public float PreferredWidth => s_measure.GetPreferredWidth(_value, GetGenerationSettings(RectTransform.Rect));

    /// <summary>Height the text needs when wrapped at the rectangle's width.</summary>
    public float PreferredHeight => s_measure.GetPreferredHeight(_value, GetGenerationSettings(RectTransform.Rect));

    /// <summary>The font's atlas changed under this text; its glyph quads must be rebuilt.</summary>
    public void FontTextureChanged()
    {
        if (_building)
            return;
        SetVerticesDirty();
    }

    /// <summary>The layout settings for a rectangle (local units) with this text's properties.</summary>
    public TextGenerationSettings GetGenerationSettings(Rect extents) => new(ActiveFont, _fontSize, extents)
    {
        FontStyle = _fontStyle,
        Color = Color,
        Alignment = _alignment,
        LineSpacing = _lineSpacing,
        RichText = _richText,
        HorizontalOverflow = _horizontalOverflow,
        VerticalOverflow = _verticalOverflow,
        ScaleFactor = PixelsPerUnit,
    };

    protected internal override void OnEnable() => Track();

    protected internal override void OnDisable()
    {
        if (_trackedFont is not null)
            FontUpdateTracker.Untrack(this, _trackedFont);
        _trackedFont = null;
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        var quads = LayOut().Vertices;
        for (int i = 0; i + 3 < quads.Length; i += 4)
            mesh.AddQuad(quads[i], quads[i + 1], quads[i + 2], quads[i + 3]);
    }

    /// <summary>
    /// Lays the text out for its rectangle into <see cref="CachedTextGenerator"/>. An atlas rebuild this
    /// layout causes does not mark the text dirty again: the quads it makes already use the new atlas.
    /// </summary>
    protected TextGenerator LayOut()
    {
        _building = true;
        try
        {
            _generator.Populate(_value, GetGenerationSettings(RectTransform.Rect));
        }
        finally
        {
            _building = false;
        }
        return _generator;
    }

    private void Track()
    {
        var font = ActiveFont;
        if (_trackedFont == font)
            return;
        if (_trackedFont is not null)
            FontUpdateTracker.Untrack(this, _trackedFont);
        FontUpdateTracker.Track(this, font);
        _trackedFont = font;
    }
}
