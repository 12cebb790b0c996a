using Velmora.Engine;

/// <summary>
/// The sprites of one map atlas by name, each looked up once: atlases hand out a new copy per lookup, and
/// a map asks for the same few sprites thousands of times. The copies keep the plain name; a missing name is
/// reported once.
/// </summary>
internal sealed class MapSpriteCache(string atlasName, Func<string, Sprite?> lookup)
{
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    public Sprite? Get(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (_sprites.TryGetValue(name, out var sprite))
            return sprite;
        sprite = lookup(name);
        if (sprite is null)
            Log.Warning("{0}: no sprite {1}; what shows it stays empty", atlasName, name);
        else
            sprite.Name = name;
        _sprites[name] = sprite;
        return sprite;
    }

    public void Clear() => _sprites.Clear();
}
