namespace Velmora.Engine;

/// <summary>
/// A run of indexed triangles that share a texture (none = plain colour) and a clip rectangle
/// (screen pixels, none = whole screen).
/// </summary>
public readonly record struct DrawBatch(Texture2D? Texture, int IndexStart, int IndexCount, RectInt? Clip);
