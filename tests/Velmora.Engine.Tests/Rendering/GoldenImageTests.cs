/*
 * Draws a small canvas through the whole frame path and compares the captured picture with a
 * stored one. The scene combines a plain background, a nine-sliced sprite and centred rich text
 * with Latin and Chinese characters. One frame must run before the capture, since that is what
 * draws the canvas.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>Rasterises a small canvas and compares it with a reference picture kept beside this file.</summary>
public sealed class GoldenImageTests
{
    [Fact]
    public void Canvas_with_an_image_and_a_text_matches_its_reference()
    {
        using var test = new TestPlayer(160, 96);
        var canvas = Ui.Canvas();
        Ui.Image(canvas, "Background", 0, 0, 160, 96, new Color(0.15f, 0.2f, 0.3f));
        var badge = Ui.Add<Image>(canvas, "Badge", 8, 40, 48, 48);
        // The 4 pixel border on each side keeps its corners when the 16 pixel sprite is stretched
        // to 48.
        badge.Sprite = Sprite.Create(Gradient(16, 16), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 100f, new Vector4(4, 4, 4, 4));
        badge.Type = ImageType.Sliced;
        var label = Ui.Add<Engine.Text>(canvas, "Label", 64, 8, 92, 80);
        label.Value = "Velmora\n<color=#ffd24a>中文</color> ok";
        label.FontSize = 16;
        label.Alignment = TextAnchor.MiddleCenter;

        test.Frame();

        var actual = test.Backend.CaptureFrame();
        CompareWithReference(actual, "canvas-image-text.png");
    }

    /// <summary>A texture red to green across, with a dark one-pixel frame so slicing shows.</summary>
    private static Texture2D Gradient(int width, int height)
    {
        var texture = new Texture2D(width, height, "Gradient");
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool frame = x == 0 || y == 0 || x == width - 1 || y == height - 1;
                // Within 16 pixels the casts cannot overflow: the last inner column, x 14, gives
                // red 87 and green 168.
                texture.SetPixel(x, y, frame ? new Color32(20, 20, 20) : new Color32((byte)(255 - x * 12), (byte)(x * 12), (byte)(y * 10)));
            }
        }
        texture.PointFilter = true;
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so references are looked up in the
    /// Golden folder beside the source and not in the build output. Callers must leave the last
    /// argument out.
    /// </summary>
    private static void CompareWithReference(Texture2D actual, string name, [CallerFilePath] string thisFile = "") =>
        GoldenImage.AssertMatches(actual, Path.Combine(Path.GetDirectoryName(thisFile)!, "Golden"), name);
}
