namespace Velmora.Engine.Raylib;

/// <summary>Moves texture pixels to the graphics device; ids are the device's, 0 = failed.</summary>
internal interface ITextureUploader
{
    /// <summary>Uploads the texture's pixels and sets its filter; returns 0 when the device refuses it.</summary>
    uint Create(Texture2D texture);

    /// <summary>Replaces the pixels of a device texture of the same size.</summary>
    void Update(uint id, Texture2D texture);

    void SetFilter(uint id, bool pointFilter);

    void Release(uint id);
}
