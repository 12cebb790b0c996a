using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Data;

/// <summary>CSV texts as the game writes them (lines ended by "\r\n") and the CSV bundle that carries them.</summary>
internal static class CsvText
{
    public const string BundleName = "csv.assetbundle";

    public static string Lines(params string[] lines) => string.Join("\r\n", lines) + "\r\n";

    /// <summary>"csv.assetbundle" with one text asset per table, stored under its file name as the packer does.</summary>
    public static byte[] Bundle(params (string File, string Text)[] tables)
    {
        var writer = new BundleWriter("csv");
        foreach (var (file, text) in tables)
            writer.Add(Path.GetFileNameWithoutExtension(file), AssetKind.TextAsset, file, TestBundles.Utf8(text));
        return writer.ToArray();
    }

    /// <summary>The default installed package with the CSV bundle of <paramref name="tables"/>.</summary>
    public static TestPackage Package(params (string File, string Text)[] tables) =>
        TestPackage.Default().Add(BundleName, Bundle(tables));
}
