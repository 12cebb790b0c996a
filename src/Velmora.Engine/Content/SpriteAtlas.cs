namespace Velmora.Engine;

/// <summary>
/// One texture cut into named sprites. <see cref="GetSprite"/> hands out a copy named "name(Clone)", as
/// engines do; code that wants the plain name cuts the suffix off.
/// </summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, Texture2D texture, IReadOnlyList<Sprite> sprites) : base(name)
    {
        Texture = texture;
        Sprites = sprites;
        foreach (var sprite in sprites)
        {
            if (!_byName.TryAdd(sprite.Name, sprite))
                throw new InvalidDataException($"atlas '{name}' has two sprites named '{sprite.Name}'");
        }
    }

    public Texture2D Texture { get; }

    public int SpriteCount => Sprites.Count;

    /// <summary>The atlas's own sprites, in description order.</summary>
    internal IReadOnlyList<Sprite> Sprites { get; }

    /// <summary>A copy of the named sprite, named "name(Clone)"; null when the atlas has none of that name.</summary>
    public Sprite? GetSprite(string name) => _byName.TryGetValue(name, out var sprite) ? sprite.Clone(name + SceneObject.CloneSuffix) : null;

    /// <summary>Fills the array with copies of the sprites in order (as many as fit); returns how many it wrote.</summary>
    public int GetSprites(Sprite[] sprites)
    {
        int count = Math.Min(sprites.Length, Sprites.Count);
        for (int i = 0; i < count; i++)
            sprites[i] = Sprites[i].Clone(Sprites[i].Name + SceneObject.CloneSuffix);
        return count;
    }

    /// <summary>The atlas's own sprite of that name (what a template reference points at).</summary>
    internal Sprite? FindSprite(string name) => _byName.GetValueOrDefault(name);
}
