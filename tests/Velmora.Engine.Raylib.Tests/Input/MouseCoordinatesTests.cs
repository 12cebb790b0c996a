using System.Numerics;

namespace Velmora.Engine.Raylib.Tests;

public class MouseCoordinatesTests
{
    [Theory]
    // window units, window size, framebuffer size -> engine pixels (origin bottom-left)
    [InlineData(0f, 0f, 1280, 720, 1280, 720, 0f, 720f)]
    [InlineData(100f, 20f, 1280, 720, 1280, 720, 100f, 700f)]
    [InlineData(1279f, 719f, 1280, 720, 1280, 720, 1279f, 1f)]
    [InlineData(640f, 360f, 1280, 720, 1280, 720, 640f, 360f)]
    // a high-density display: the window is measured in points, the framebuffer in pixels
    [InlineData(100f, 20f, 640, 360, 1280, 720, 200f, 680f)]
    public void Window_position_becomes_pixels_from_the_bottom_left(float x, float y, int windowWidth, int windowHeight,
        int renderWidth, int renderHeight, float expectedX, float expectedY)
    {
        var position = MouseCoordinates.ToEngine(new Vector2(x, y), windowWidth, windowHeight, renderWidth, renderHeight);

        Assert.Equal(new Vector2(expectedX, expectedY), position);
    }

    [Fact]
    public void A_window_of_no_size_does_not_scale_by_infinity()
    {
        var position = MouseCoordinates.ToEngine(new Vector2(5, 5), 0, 0, 0, 0);

        Assert.Equal(new Vector2(5, -5), position);
    }
}
