/*
 * Draws single widgets on a headless 240 by 160 screen and compares the captured frame with a
 * stored picture. xUnit builds the class anew for each test, so the constructor's backdrop is the
 * first child of a fresh canvas and the test's widgets come after it. A test places them through
 * Shape, Sliced or RightAligned, with x and y giving the widget's centre in pixels from the
 * bottom-left. It then ends in Compare, which runs a frame if none has run and captures the last
 * one.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Engine;
using Velmora.Engine.Tests.Infrastructure;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.UI;

/// <summary>Widgets drawn with the demo art by the headless rasteriser, compared with the pictures in Golden/.</summary>
public sealed class WidgetPictureTests : IDisposable
{
    private const int Width = 240, Height = 160;
    private static readonly Color Backdrop = new(0.1f, 0.12f, 0.18f);
    private readonly WidgetRun _run = new(Width, Height);
    private readonly SpriteAtlas _atlas = DemoAtlas();

    /// <summary>
    /// Centred at (120, 80) with the full screen size, so no pixel of a picture is left to whatever
    /// lies behind the canvas.
    /// </summary>
    public WidgetPictureTests() => _run.Add<Image>("Backdrop", Width / 2, Height / 2, Width, Height).Color = Backdrop;

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Rings_a_track_and_a_three_quarter_progress_ring_over_a_round_portrait()
    {
        var portrait = Shape(MeshImage.Scheme.Circled, 120, 80, 96, 96, "icon_troops");
        portrait.segements = 48;
        var track = Shape(MeshImage.Scheme.Surround, 120, 80, 140, 140);
        track.Color = new Color(0.25f, 0.27f, 0.33f);
        track.innerFill = 0.18f;
        track.segements = 60;
        // Takes the same rectangle, band and segment count as the track, so the two rings coincide
        // and the track shows only in the quarter left unfilled.
        var progress = Shape(MeshImage.Scheme.Surround, 120, 80, 140, 140);
        progress.Color = new Color(0.91f, 0.72f, 0.34f);
        progress.innerFill = 0.18f;
        progress.segements = 60;
        progress.fillPercent = 0.75f;

        Compare("ring.png");
    }

    [Fact]
    public void Polygon_a_parchment_pentagon_and_the_default_triangle()
    {
        var pentagon = Shape(MeshImage.Scheme.Custom, 80, 80, 120, 120, "panel");
        // Corners are offsets from the widget's centre, counter-clockwise from the top: i = 0
        // gives (0, 60) and i = 1, at 162 degrees, about (-57.1, 18.5). The radius of 60 fits the
        // 120 by 120 rectangle.
        pentagon.Vertices = [.. Enumerable.Range(0, 5).Select(i => 60 * new Vector2(MathF.Cos(MathF.PI / 2 + i * 2 * MathF.PI / 5), MathF.Sin(MathF.PI / 2 + i * 2 * MathF.PI / 5)))];
        // Vertices is left unset here, which is what brings out the default triangle.
        var triangle = Shape(MeshImage.Scheme.Custom, 180, 80, 80, 100);
        triangle.Color = new Color(0.69f, 0.23f, 0.18f);

        Compare("polygon.png");
    }

    [Fact]
    public void Hollow_a_tutorial_mask_with_a_hole_over_a_button()
    {
        Sliced("Button", 150, 60, 120, 56, "button_normal");
        var mask = Shape(MeshImage.Scheme.Hollow, Width / 2, Height / 2, Width, Height);
        mask.Color = new Color(0, 0, 0, 0.7f);
        // The hole is measured from the mask's centre, hence the subtraction of half the screen.
        // The button spans x 90 to 210 and y 32 to 88, so the hole runs from (-30, -48) to (90, 8)
        // and fits it exactly.
        mask.min = new Vector2(90 - Width / 2, 32 - Height / 2);
        mask.max = new Vector2(210 - Width / 2, 88 - Height / 2);

        Compare("hollow.png");
    }

    [Fact]
    public void Sliced_a_dialog_frame_and_a_wide_button_keep_their_corners()
    {
        var dialog = Shape(MeshImage.Scheme.None, 120, 80, 224, 148, "dialog_bg");
        dialog.Type = ImageType.Sliced;
        var button = Shape(MeshImage.Scheme.None, 120, 40, 180, 44, "button_alt_normal");
        button.Type = ImageType.Sliced;

        Compare("sliced.png");
    }

    [Fact]
    public void Typewriter_half_of_the_text_shows_half_way_through_the_reveal()
    {
        Sliced("Panel", 120, 80, 224, 120, "panel");
        var text = _run.Add<WriterEffectText>("Story", 120, 80, 190, 90);
        text.FontSize = 16;
        text.Color = new Color(0.24f, 0.16f, 0.1f);
        text.duration = 2f;
        text.Value = "The Iron Crown\nawaits its <color=#b03a2eff>rightful</color>\nheir at Velmora.";

        // frames of 1/16 s: half of the two seconds
        _run.Step(16);

        Compare("typewriter.png");
    }

    [Fact]
    public void Arabic_joined_letters_a_diacritic_a_latin_name_and_hindi_digits()
    {
        // The text widget receives letters already joined and put in display order by the shaper.
        RightAligned("Greeting", 100, ArabicShaper.Shape("\u0645\u0631\u062D\u0628\u064B\u0627 \u0641\u064A Velmora 12", showTashkeel: true));
        RightAligned("Salam", 50, ArabicShaper.Shape("\u0627\u0644\u0633\u0644\u0627\u0645 \u0639\u0644\u064A\u0643\u0645 2025", useHinduNumbers: true));

        Compare("arabic.png");
    }

    private void Sliced(string name, float x, float y, float width, float height, string sprite)
    {
        var image = _run.Add<Image>(name, x, y, width, height);
        image.Sprite = _atlas.GetSprite(sprite);
        image.Type = ImageType.Sliced;
    }

    private void RightAligned(string name, float y, string value)
    {
        var line = _run.Add<Text>(name, 120, y, 230, 40);
        line.FontSize = 22;
        line.Alignment = TextAnchor.MiddleRight;
        // Keeps the shaped text on one line; wrapping a string already in display order would put
        // its words on the wrong lines.
        line.HorizontalOverflow = HorizontalWrapMode.Overflow;
        line.Value = value;
    }

    private MeshImage Shape(MeshImage.Scheme scheme, float x, float y, float width, float height, string? sprite = null)
    {
        var image = _run.Add<MeshImage>(scheme.ToString(), x, y, width, height);
        image.scheme = scheme;
        if (sprite is not null)
            image.Sprite = _atlas.GetSprite(sprite);
        return image;
    }

    /// <summary>Draws a frame (unless the test has run its own) and compares it.</summary>
    private void Compare(string name, [CallerFilePath] string thisFile = "")
    {
        // The typewriter test arrives with 16 frames run; one more would move its reveal from
        // 16/32 to 17/32 and change the picture.
        if (_run.Player.Time.FrameCount == 0)
            _run.Step();
        // The compiler fills in thisFile with this source file's path, so callers must leave it
        // out, and the Golden folder is looked for in the source tree.
        GoldenImage.AssertMatches(_run.Capture(), Path.Combine(Path.GetDirectoryName(thisFile)!, "Golden"), name);
    }

    /// <summary>The demo game's UI atlas, read through a bundle as the game reads it.</summary>
    private static SpriteAtlas DemoAtlas()
    {
        var loaded = AssetBundle.LoadFromMemory(DemoContent.MainAtlasBundle())!;
        var atlas = loaded.LoadAsset<SpriteAtlas>("MainAtlas")!;
        // The atlas is used after this, so only the bundle is released; passing true would take
        // the loaded assets with it.
        loaded.Unload(false);
        return atlas;
    }
}
