/*
 * Implements the device side of TextureCache, which decides when to create, update or release and
 * keeps the ids returned here.
 */
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>Uploads RGBA textures through rlgl, clamped at the edges as the software rasteriser samples them.</summary>
internal sealed unsafe class RlglTextureUploader : ITextureUploader
{
    public uint Create(Texture2D texture)
    {
        uint id;
        // The array is pinned only for the call. One mip level is uploaded, so the filters set
        // below need no mipmaps.
        fixed (byte* pixels = texture.Pixels)
            id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
            return 0;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        SetFilter(id, texture.PointFilter);
        return id;
    }

    /// <summary>
    /// Overwrites the whole image from its top-left corner without resizing the storage, so
    /// TextureCache creates a new texture when the size changes.
    /// </summary>
    public void Update(uint id, Texture2D texture)
    {
        fixed (byte* pixels = texture.Pixels)
            Rlgl.UpdateTexture(id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
    }

    public void SetFilter(uint id, bool pointFilter)
    {
        int filter = pointFilter ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, filter);
    }

    public void Release(uint id) => Rlgl.UnloadTexture(id);
}
