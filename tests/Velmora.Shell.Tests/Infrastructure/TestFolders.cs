using System.Runtime.CompilerServices;
using Velmora.Engine;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>
/// The bundle folders are fixed on their first read, so the whole test run points the persistent-data
/// folder and the installed package at one scratch folder before any test starts; it goes at exit.
/// </summary>
internal static class TestFolders
{
    public static readonly string Root = Path.Combine(Path.GetTempPath(), "velmora-shell-tests-" + Environment.ProcessId);

    /// <summary>Where the installed package file of the run lives (it may not exist).</summary>
    public static string PackagePath => Path.Combine(Root, "package.apk");

    public static string PersistentPath => Path.Combine(Root, "persistent");

#pragma warning disable CA2255 // the test assembly is no library: its folders must be set before any test reads them
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize()
    {
        Directory.CreateDirectory(Root);
        Application.PersistentDataPath = PersistentPath;
        Application.DataPath = PackagePath;
        TestScreen.WriteBuiltins();
        Resources.Root = TestScreen.BuiltinRoot;
        Res.Trust.TrustSettings.Current = TestSigning.Default;
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => DeleteRoot();
    }

    /// <summary>Empties the persistent-data folder and removes the package file.</summary>
    public static void Reset()
    {
        if (Directory.Exists(PersistentPath))
            Directory.Delete(PersistentPath, recursive: true);
        File.Delete(PackagePath);
    }

    private static void DeleteRoot()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
