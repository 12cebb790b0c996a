/*
 * Reads an index entry's bytes from its source and builds the engine object that the entry's kind
 * calls for. Sprites and atlases may take a second entry, the description named by Meta, and they
 * build a texture first for their sprites to refer to. What is built goes into the caller's list,
 * a texture ahead of the sprites that use it. The class keeps no state, and malformed data found
 * here is thrown as InvalidDataException, not returned as null.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>Turns an index entry's bytes into the asset its kind names.</summary>
internal static class AssetDecoder
{
    /// <summary>The type an asset of that kind loads as (null: not loadable as an asset).</summary>
    public static Type? TypeOf(AssetKind kind) => kind switch
    {
        AssetKind.TextAsset => typeof(TextAsset),
        AssetKind.Texture2D => typeof(Texture2D),
        AssetKind.SpriteAtlas => typeof(SpriteAtlas),
        AssetKind.Sprite => typeof(Sprite),
        AssetKind.ObjectTemplate => typeof(ObjectTemplate),
        AssetKind.AudioClip => typeof(AudioClip),
        AssetKind.Font => typeof(Font),
        AssetKind.BundleManifest => typeof(BundleManifest),
        _ => null,
    };

    /// <summary>Decodes the asset; every engine object made (sub-objects such as an atlas's texture included) is added to <paramref name="made"/>.</summary>
    public static EngineObject Decode(BundleIndexAsset asset, IEntrySource source, AssetStore? owner, List<EngineObject> made)
    {
        // The main entry is read before the kind is looked at, so a failing read surfaces first
        // even for a kind that the switch rejects.
        var bytes = source.Read(asset.Entry);
        EngineObject result;
        switch (asset.Kind)
        {
            case AssetKind.TextAsset:
                result = new TextAsset(asset.Name, bytes);
                break;
            case AssetKind.Texture2D:
                // Not readable, so the texture cache has it drop its pixels once they are on the
                // device.
                result = Texture2D.LoadPng(bytes, asset.Name, readable: false);
                break;
            case AssetKind.Sprite:
            {
                var texture = Texture2D.LoadPng(bytes, asset.Name, readable: false);
                // Listed before the description is read, so the caller still has the texture if a
                // later step throws.
                made.Add(texture);
                // The description is optional here: without one the sprite takes SpriteData's
                // defaults, whereas an atlas without one is an error.
                var data = asset.Meta is null
                    ? new SpriteData()
                    : ContentJsonContext.Read(source.Read(asset.Meta), ContentJsonContext.Default.SpriteData, $"sprite '{asset.Name}'");
                result = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), Pair(data.Pivot, 0.5f),
                    data.PixelsPerUnit, Border(data.Border), asset.Name);
                break;
            }
            case AssetKind.SpriteAtlas:
                result = DecodeAtlas(asset, bytes, source, made);
                break;
            case AssetKind.ObjectTemplate:
                result = ObjectTemplate.FromJson(asset.Name, bytes, owner);
                break;
            case AssetKind.AudioClip:
                result = WavDecoder.Decode(asset.Name, bytes);
                break;
            case AssetKind.Font:
                result = new Font(asset.Name, bytes);
                break;
            case AssetKind.BundleManifest:
                result = BundleManifest.FromJson(asset.Name, bytes);
                break;
            default:
                // Reached by the kinds for which TypeOf gives null; a kind added to one switch
                // needs its case in the other.
                throw new InvalidDataException($"a {asset.Kind} is not loaded as an asset");
        }
        // The main object goes in last: an atlas of two sprites adds four objects, in the order
        // texture, sprite, sprite, atlas.
        made.Add(result);
        return result;
    }

    private static SpriteAtlas DecodeAtlas(BundleIndexAsset asset, byte[] png, IEntrySource source, List<EngineObject> made)
    {
        var meta = asset.Meta ?? throw new InvalidDataException($"atlas '{asset.Name}' has no description");
        var data = ContentJsonContext.Read(source.Read(meta), ContentJsonContext.Default.SpriteAtlasData, $"atlas '{asset.Name}'");
        var texture = Texture2D.LoadPng(png, asset.Name, readable: false);
        made.Add(texture);
        var sprites = new List<Sprite>();
        foreach (var s in data.Sprites)
        {
            if (s is null || string.IsNullOrEmpty(s.Name))
                throw new InvalidDataException($"atlas '{asset.Name}' has a sprite without a name");
            try
            {
                sprites.Add(Sprite.Create(texture, new Rect(s.X, s.Y, s.W, s.H), Pair(s.Pivot, 0.5f), data.PixelsPerUnit, Border(s.Border), s.Name));
            }
            catch (ArgumentOutOfRangeException ex)
            {
                // Rethrown as bad data that names the atlas and sprite, with the cause kept
                // inside.
                throw new InvalidDataException($"atlas '{asset.Name}', sprite '{s.Name}': {ex.Message}", ex);
            }
        }
        made.AddRange(sprites);
        return new SpriteAtlas(asset.Name, texture, sprites);
    }

    /// <summary>
    /// The fallback fills both axes, so a missing pivot becomes (0.5, 0.5); an empty array is not
    /// missing and throws.
    /// </summary>
    private static Vector2 Pair(float[]? values, float fallback) => values switch
    {
        null => new Vector2(fallback, fallback),
        [var x, var y] => new Vector2(x, y),
        _ => throw new InvalidDataException($"a pivot has two numbers, not {values.Length}"),
    };

    /// <summary>
    /// The order maps to X, Y, Z, W: [4, 2, 5, 6] gives left 4, bottom 2, right 5, top 6.
    /// </summary>
    private static Vector4 Border(float[]? values) => values switch
    {
        null => Vector4.Zero,
        [var left, var bottom, var right, var top] => new Vector4(left, bottom, right, top),
        _ => throw new InvalidDataException($"a border has four numbers (left, bottom, right, top), not {values.Length}"),
    };
}
