namespace Velmora.Engine;

/// <summary>How an image spreads its sprite over its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>9-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Part of the sprite by <see cref="Image.FillAmount"/>, like a progress bar or a clock.</summary>
    Filled,
}
