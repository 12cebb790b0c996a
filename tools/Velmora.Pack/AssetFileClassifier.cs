using Velmora.Engine;

namespace Velmora.Pack;

/// <summary>
/// Names the assets of a source folder by their file names: "x.png" a texture, "x.png" with "x.atlas.json"
/// an atlas, with "x.sprite.json" a sprite, "x.wav" a sound, "x.ttf"/"x.otf" a font, "x.template.json" an
/// object template, "x.scene.json" a scene, "x.txt"/"x.bytes"/"x.json"/"x.csv" a text asset. Any other
/// file is refused, as are two assets of one kind whose names differ only in case.
/// </summary>
internal static class AssetFileClassifier
{
    private const string Png = ".png";
    private const string AtlasSuffix = ".atlas.json";
    private const string SpriteSuffix = ".sprite.json";

    private static readonly (string Suffix, AssetKind Kind)[] s_single =
    [
        (".template.json", AssetKind.ObjectTemplate),
        (".scene.json", AssetKind.SceneTemplate),
        (".wav", AssetKind.AudioClip),
        (".ttf", AssetKind.Font),
        (".otf", AssetKind.Font),
        (".txt", AssetKind.TextAsset),
        (".bytes", AssetKind.TextAsset),
        (".json", AssetKind.TextAsset),
        (".csv", AssetKind.TextAsset),
    ];

    /// <param name="folder">the folder's path in the content, for messages</param>
    /// <param name="files">the folder's files, relative to it</param>
    /// <param name="namesKeepFolders">whether an asset's name keeps the folders above its file (built-in resources) or is its file name alone (bundles)</param>
    public static List<AssetFile> Classify(string folder, IReadOnlyList<string> files, bool namesKeepFolders)
    {
        var present = new HashSet<string>(files, StringComparer.Ordinal);
        var assets = new List<AssetFile>();
        foreach (var file in files)
        {
            var asset = Describe(folder, file, present);
            if (asset is null)
                continue;
            var name = namesKeepFolders ? asset.Name : asset.Name[(asset.Name.LastIndexOf('/') + 1)..];
            var taken = assets.FirstOrDefault(a => a.Kind == asset.Kind && string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase));
            if (taken is not null)
                throw new PackException($"{folder}/{file}", $"the {asset.Kind} name '{name}' is taken by {folder}/{taken.File}");
            assets.Add(asset with { Name = name });
        }
        return assets;
    }

    /// <summary>The asset a file makes, or null for a file another one's asset takes in (an atlas's image).</summary>
    private static AssetFile? Describe(string folder, string file, HashSet<string> present)
    {
        if (EndsWith(file, AtlasSuffix) || EndsWith(file, SpriteSuffix))
        {
            var atlas = EndsWith(file, AtlasSuffix);
            var stem = file[..^(atlas ? AtlasSuffix.Length : SpriteSuffix.Length)];
            if (!present.Contains(stem + Png))
                throw new PackException($"{folder}/{file}", $"it describes the image '{stem}{Png}', which is missing");
            return new AssetFile(stem, atlas ? AssetKind.SpriteAtlas : AssetKind.Sprite, stem + Png, file);
        }
        if (EndsWith(file, Png))
        {
            var stem = file[..^Png.Length];
            bool atlas = present.Contains(stem + AtlasSuffix), sprite = present.Contains(stem + SpriteSuffix);
            if (atlas && sprite)
                throw new PackException($"{folder}/{file}", $"it has both an atlas description and a sprite description");
            return atlas || sprite ? null : new AssetFile(stem, AssetKind.Texture2D, file);
        }
        foreach (var (suffix, kind) in s_single)
        {
            if (EndsWith(file, suffix))
                return new AssetFile(file[..^suffix.Length], kind, file);
        }
        var extension = Path.GetExtension(file);
        throw new PackException($"{folder}/{file}",
            $"unknown asset kind '{(extension.Length == 0 ? file : extension)}' (known: .png, .atlas.json, .sprite.json, .wav, .ttf, .otf, .template.json, .scene.json, .txt, .bytes, .json, .csv)");
    }

    private static bool EndsWith(string file, string suffix) =>
        file.Length > suffix.Length && file.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) && file[^(suffix.Length + 1)] != '/';
}
