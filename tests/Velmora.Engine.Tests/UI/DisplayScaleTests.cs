using System.Numerics;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.UI;

/// <summary>
/// UI laid out in pixels keeps its size on a high-density display: it scales by the display's factor, or
/// by the setting that overrides it; UI laid out for a reference resolution scales with the screen alone.
/// </summary>
public sealed class DisplayScaleTests : IDisposable
{
    public void Dispose() => Screen.UiScaleOverride = 0;

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(2f, 0f, 2f)]
    [InlineData(1.5f, 0f, 1.5f)]
    [InlineData(2f, 1.25f, 1.25f)]
    [InlineData(1f, 3f, 3f)]
    public void A_pixel_canvas_scales_by_the_display_unless_a_setting_says_otherwise(float display, float setting, float expected)
    {
        using var test = new TestPlayer(1280, 720);
        test.Backend.DisplayScale = display;
        Screen.UiScaleOverride = setting;
        var pixels = Ui.Canvas();
        var laidOut = Ui.Canvas();
        laidOut.ReferenceResolution = new Vector2(640, 360);
        var text = Ui.Add<Engine.Text>(pixels, "Text", 0, 0, 300, 40);
        text.Value = "Scale";

        test.Frame();

        Assert.Equal(expected, Screen.UiScale);
        Assert.Equal(expected, pixels.ScaleFactor);
        Assert.Equal(expected, text.PixelsPerUnit);
        // the screen holds 1280 / scale units across, so the layout fills it whatever the scale
        Assert.Equal(1280 / expected, pixels.SceneObject.RectTransform!.Rect.Width, 3);
        Assert.Equal(2f, laidOut.ScaleFactor);
    }
}
