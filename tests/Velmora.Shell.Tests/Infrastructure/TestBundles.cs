using System.Text;
using Res;
using Velmora.Engine;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>Bundle files made with the engine's bundle writer, as the packer makes them.</summary>
internal static class TestBundles
{
    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A bundle of text assets, each stored as "&lt;name&gt;.txt".</summary>
    public static byte[] Text(string bundleName, params (string Name, string Text)[] assets)
    {
        var writer = new BundleWriter(bundleName);
        foreach (var (name, text) in assets)
            writer.Add(name, AssetKind.TextAsset, name + ".txt", Utf8(text));
        return writer.ToArray();
    }

    /// <summary>"Manifest.bin": the bundle manifest of the given bundles and their direct dependencies.</summary>
    public static byte[] Manifest(params (string Bundle, string[] Dependencies)[] bundles)
    {
        var map = bundles.ToDictionary(b => b.Bundle, b => (IReadOnlyList<string>)b.Dependencies, StringComparer.Ordinal);
        return new BundleWriter("Manifest.bin")
            .Add(BundleManifest.AssetName, AssetKind.BundleManifest, "AssetBundleManifest.json", BundleManifest.ToJson(map))
            .ToArray();
    }

    /// <summary>"package_bindata.bin": a bundle of Lua scripts by name, scrambled with the Lua key.</summary>
    public static byte[] LuaPackage(params (string Name, string Source)[] scripts) =>
        CodeHelper.CodeBytes(LuaBundle(scripts), CodeType.Lua);

    /// <summary>The Lua scripts' bundle before scrambling.</summary>
    public static byte[] LuaBundle(params (string Name, string Source)[] scripts)
    {
        var writer = new BundleWriter(ResDefine.LuaAssetName);
        foreach (var (name, source) in scripts)
            writer.Add(name, AssetKind.TextAsset, name + ResDefine.LuaExtName, Utf8(source));
        return writer.ToArray();
    }

    /// <summary>A bundle of one scene whose roots are the given object JSON texts.</summary>
    public static byte[] Scene(string bundleName, string sceneName, params string[] roots) =>
        new BundleWriter(bundleName)
            .Add(sceneName, AssetKind.SceneTemplate, sceneName + ".scene.json", Utf8($"{{\"name\":\"{sceneName}\",\"roots\":[{string.Join(",", roots)}]}}"))
            .ToArray();

    /// <summary>The empty scene of a restart: the object "Clear" with its component.</summary>
    public static byte[] EmptyScene() =>
        Scene(GameStart.EmptySceneBundleName, GameStart.EmptySceneName, "{\"name\":\"Clear\",\"components\":[{\"type\":\"ClearScene\"}]}");

    /// <summary>A bundle of object templates, each given as the JSON of its root object.</summary>
    public static byte[] Templates(string bundleName, params (string Name, string Root)[] templates)
    {
        var writer = new BundleWriter(bundleName);
        foreach (var (name, root) in templates)
            writer.Add(name, AssetKind.ObjectTemplate, name + ".template.json", Utf8($"{{\"name\":\"{name}\",\"root\":{root}}}"));
        return writer.ToArray();
    }

    /// <summary>A bundle of short mono sounds.</summary>
    public static byte[] Sounds(string bundleName, params string[] names)
    {
        var writer = new BundleWriter(bundleName);
        foreach (var name in names)
            writer.Add(name, AssetKind.AudioClip, name + ".wav", Wav(frames: 4410, frequency: 44100));
        return writer.ToArray();
    }

    /// <summary>A 4×2 atlas of two 2×2 sprites.</summary>
    public static byte[] Atlas(string bundleName, string atlasName, string first, string second)
    {
        var texture = new Texture2D(4, 2, atlasName);
        var meta = $"{{\"sprites\":[{{\"name\":\"{first}\",\"x\":0,\"y\":0,\"w\":2,\"h\":2}},{{\"name\":\"{second}\",\"x\":2,\"y\":0,\"w\":2,\"h\":2}}],\"pixelsPerUnit\":100}}";
        return new BundleWriter(bundleName)
            .Add(atlasName, AssetKind.SpriteAtlas, atlasName + ".png", texture.EncodeToPng(), atlasName + ".atlas.json", Utf8(meta))
            .ToArray();
    }

    /// <summary>A silent mono 16-bit WAV file.</summary>
    public static byte[] Wav(int frames, int frequency)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(frequency);
        w.Write(frequency * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        w.Write(new byte[frames * 2]);
        w.Flush();
        return stream.ToArray();
    }
}
