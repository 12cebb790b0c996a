/*
 * Checks the flip from a clip measured from the top to a scissor box measured from the bottom: y
 * becomes 720 - 20 - 50 = 650, while x and size stay.
 */
namespace Velmora.Engine.Raylib.Tests;

public class ScissorTests
{
    [Theory]
    [InlineData(10, 20, 100, 50, 720, 10, 650)]
    [InlineData(0, 0, 1280, 720, 720, 0, 0)]
    [InlineData(0, 700, 30, 20, 720, 0, 0)]
    public void A_top_left_clip_becomes_a_bottom_left_scissor_box(int x, int y, int width, int height, int framebufferHeight, int boxX, int boxY)
    {
        var box = RlglDrawListRenderer.ToScissor(new RectInt(x, y, width, height), framebufferHeight);

        Assert.Equal(new RectInt(boxX, boxY, width, height), box);
    }
}
