using Velmora.Engine;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>The demo game's sources in content/, read as the packer reads them.</summary>
internal static class DemoContent
{
    public static string Folder
    {
        get
        {
            var folder = new DirectoryInfo(AppContext.BaseDirectory);
            while (folder is not null && !Directory.Exists(Path.Combine(folder.FullName, "content", "lua")))
                folder = folder.Parent;
            Assert.NotNull(folder);
            return Path.Combine(folder.FullName, "content");
        }
    }

    /// <summary>The scripts in content/lua by the name the packer gives them (file name, folders dropped).</summary>
    public static Dictionary<string, string> Scripts() =>
        Directory.GetFiles(Path.Combine(Folder, "lua"), "*.lua", SearchOption.AllDirectories)
            .ToDictionary(path => Path.GetFileNameWithoutExtension(path), File.ReadAllText, StringComparer.Ordinal);

    /// <summary>"mainatlas.assetbundle" with the demo's UI atlas "MainAtlas".</summary>
    public static byte[] MainAtlasBundle()
    {
        string folder = Path.Combine(Folder, "bundles", "mainatlas");
        return new BundleWriter("mainatlas.assetbundle")
            .Add("MainAtlas", AssetKind.SpriteAtlas, "MainAtlas.png", File.ReadAllBytes(Path.Combine(folder, "MainAtlas.png")),
                "MainAtlas.atlas.json", File.ReadAllBytes(Path.Combine(folder, "MainAtlas.atlas.json")))
            .ToArray();
    }
}
