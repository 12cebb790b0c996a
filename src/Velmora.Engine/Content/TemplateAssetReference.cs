namespace Velmora.Engine;

/// <summary>
/// An asset a template's field names: <see cref="Path"/> is "bundle/asset" (for a sprite of an atlas, the
/// atlas's path and <see cref="Sprite"/> its name); <see cref="Where"/> names the template, object, component and field.
/// </summary>
public sealed record TemplateAssetReference(string Where, string Path, Type Type, string? Sprite);
