namespace Velmora.Engine.Tests.Content;

/// <summary>Holds assets in a private dictionary, as a service's cache does; unused-asset sweeps must see them.</summary>
public sealed class AssetCache : Component
{
    private readonly Dictionary<string, Texture2D> _textures = [];

    public Dictionary<string, Texture2D> Textures => _textures;
}
