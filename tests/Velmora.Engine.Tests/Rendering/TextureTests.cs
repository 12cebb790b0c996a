/*
 * Checks PNG encoding and loading of textures, and the coordinates a sprite derives from its
 * rectangle, pivot and border. Unreadable PNG data and rectangles that leave the texture must
 * raise exceptions.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void A_texture_survives_a_round_trip_through_png()
    {
        var texture = new Texture2D(5, 3, "Pattern");
        for (int y = 0; y < 3; y++)
        {
            // All products stay within a byte, and alpha falls from 255 to 95, so lost or
            // premultiplied alpha would change the pixels.
            for (int x = 0; x < 5; x++)
                texture.SetPixel(x, y, new Color32((byte)(x * 50), (byte)(y * 100), 7, (byte)(255 - x * 40)));
        }

        var copy = Texture2D.LoadPng(texture.EncodeToPng(), "Copy");

        Assert.Equal((5, 3), (copy.Width, copy.Height));
        Assert.Equal(texture.Pixels, copy.Pixels);
    }

    [Fact]
    public void Bytes_that_are_no_png_are_refused_with_the_texture_name()
    {
        var error = Assert.Throws<InvalidDataException>(() => Texture2D.LoadPng([1, 2, 3, 4], "broken.png"));

        Assert.Contains("broken.png", error.Message);
    }

    [Fact]
    public void Sprite_uvs_follow_its_rectangle_from_the_top_left()
    {
        var sprite = Sprite.Create(new Texture2D(100, 50), new Rect(10, 5, 20, 40), new Vector2(0.5f, 0f), 10f, new Vector4(2, 4, 6, 8));

        // V is 1 - y / 50: the rectangle's y range 5 to 45 gives 0.9 and 0.1. The border moves
        // each side inwards, so y 5 + 4 = 9 gives 0.82.
        Assert.Equal(new Vector4(0.1f, 0.9f, 0.3f, 0.1f), sprite.OuterUv);
        Assert.Equal(new Vector4(0.12f, 0.82f, 0.24f, 0.26f), sprite.InnerUv);
        // At 10 pixels per unit the 20 by 40 rectangle measures 2 by 4 units, and the pivot at
        // half the width puts its left side at -1.
        Assert.Equal(new Rect(-1, 0, 2, 4), sprite.Bounds);
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(new Texture2D(8, 8), new Rect(4, 4, 8, 8), Vector2.Zero));
    }
}
