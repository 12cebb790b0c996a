using System.Runtime.CompilerServices;
using System.Text;
using Velmora.Engine;
using Velmora.Pack;

namespace Velmora.EndToEnd.Infrastructure;

/// <summary>
/// The installed package of the test run. The shell fixes its package folder on first read, so the run
/// points the package at one path before any test starts; a test packs content there with the packer.
/// </summary>
public static class InstalledPackage
{
    private static readonly string s_root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-e2e-package-" + Environment.ProcessId);

    public static string Path => System.IO.Path.Combine(s_root, PackLayout.PackageFileName);

    /// <summary>Packs content of these files (path under the content folder → text) and installs its package.</summary>
    public static void Pack(IReadOnlyDictionary<string, string> files)
    {
        using var scratch = new TempFolder();
        var content = scratch.File("content");
        foreach (var (name, text) in files)
        {
            var file = System.IO.Path.Combine(content, name);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text, Encoding.UTF8);
        }
        var packed = ContentPacker.Pack(content, scratch.File("out"), signing: TestKey.Signing);
        File.Copy(packed.PackagePath, Path, overwrite: true);
    }

    /// <summary>Packs a content folder as it is and installs its package.</summary>
    public static void PackFolder(string content)
    {
        using var scratch = new TempFolder();
        var packed = ContentPacker.Pack(content, scratch.File("out"), signing: TestKey.Signing);
        File.Copy(packed.PackagePath, Path, overwrite: true);
    }

    /// <summary>Installs a pack's package with its built-in resources beside it, as the executable's own install has them.</summary>
    public static void Install(PackResult packed)
    {
        File.Copy(packed.PackagePath, Path, overwrite: true);
        var builtin = BuiltinFolder;
        if (Directory.Exists(builtin))
            Directory.Delete(builtin, recursive: true);
        foreach (var file in Directory.GetFiles(packed.BuiltinResourcesFolder, "*", SearchOption.AllDirectories))
        {
            var copy = System.IO.Path.Combine(builtin, System.IO.Path.GetRelativePath(packed.BuiltinResourcesFolder, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public static void Remove()
    {
        File.Delete(Path);
        if (Directory.Exists(BuiltinFolder))
            Directory.Delete(BuiltinFolder, recursive: true);
    }

    private static string BuiltinFolder => System.IO.Path.Combine(s_root, PackLayout.BuiltinResourcesFolder);

#pragma warning disable CA2255 // the test assembly is no library: the package path must be set before any test reads it
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize()
    {
        Directory.CreateDirectory(s_root);
        Application.DataPath = Path;
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => Directory.Delete(s_root, recursive: true);
    }
}
