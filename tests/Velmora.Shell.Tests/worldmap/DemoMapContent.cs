using Velmora.Pack;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.WorldMap;

/// <summary>
/// The demo map's bundles (the layout, the tables, the atlases, the figure, shield and overlay templates and
/// the map template) packed from content/ with the packer once per test run.
/// </summary>
internal static class DemoMapContent
{
    public static readonly string[] Bundles = ["json", "mapaltas", "worldmap", "uibigmap", "bigmapnpc", "bigmapeffect", "bigmap"];

    private static readonly Lazy<string> s_packed = new(Pack);

    public static string ContentFolder { get; } = FindContent();

    /// <summary>The default test package with the demo map's bundles, the real tables and the packer's manifest.</summary>
    public static TestPackage Package()
    {
        var folder = Path.Combine(s_packed.Value, "AssetsBundles");
        var package = TestPackage.Default();
        foreach (var name in Bundles.Append("csv"))
            package.Add(name + ".assetbundle", File.ReadAllBytes(Path.Combine(folder, name + ".assetbundle")));
        return package.Add("Manifest.bin", File.ReadAllBytes(Path.Combine(folder, "Manifest.bin")));
    }

    private static string Pack()
    {
        var scratch = Path.Combine(TestFolders.Root, "demo-map");
        var content = Path.Combine(scratch, "content");
        CopyFolder(Path.Combine(ContentFolder, "csv"), Path.Combine(content, "csv"));
        foreach (var bundle in Bundles)
            CopyFolder(Path.Combine(ContentFolder, "bundles", bundle), Path.Combine(content, "bundles", bundle));
        var output = Path.Combine(scratch, "out");
        ContentPacker.Pack(content, output);
        return output;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("no Velmora.slnx above " + AppContext.BaseDirectory);
    }
}
