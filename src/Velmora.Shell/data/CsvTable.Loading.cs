using System.Collections.Concurrent;
using Velmora.Engine;

public sealed partial class CsvTable
{
    private const string CsvBundleName = "csv.assetbundle";
    private const string AssetLoadInfoName = "AssetLoadInfo";

    // the tables loaded by name; entries stay for the life of the process
    private static readonly ConcurrentDictionary<string, CsvTable> tableCache = new(StringComparer.Ordinal);
    // held while a table is loaded and cached, so each name is parsed once
    private static readonly Lock s_tableCacheLock = new();
    private static AssetBundle? csvBundle;

    /// <summary>Where tables come from by file name instead of the CSV bundle, when set (the dev switch's source folder); null for a name it does not hold.</summary>
    public static Func<string, string?>? TableSource { get; set; }

    /// <summary>The table loaded from the CSV bundle under <paramref name="csvFileName"/> ("Soldier.csv"), cached; null when there is no such asset.</summary>
    public static CsvTable? GetTable(string csvFileName)
    {
        if (Hotfix.TryInvoke(__Hotfix0_GetTable, out CsvTable? overridden, csvFileName))
            return overridden;
        if (csvFileName is null)
            return null;
        if (tableCache.TryGetValue(csvFileName, out var cached))
            return cached;
        lock (s_tableCacheLock)
        {
            if (tableCache.TryGetValue(csvFileName, out cached))
                return cached;
            // a missing asset is not cached, so a later call looks again
            var table = OpenCSV(csvFileName);
            if (table is not null)
                tableCache[csvFileName] = table;
            return table;
        }
    }

    /// <summary>Loads and parses the named asset of the CSV bundle, uncached; null when there is no such asset.</summary>
    public static CsvTable? OpenCSV(string filePath)
    {
        if (Hotfix.TryInvoke(__Hotfix0_OpenCSV, out CsvTable? overridden, filePath))
            return overridden;
        var text = CsvLoader(filePath);
        return text is null ? null : new CsvTable(text, filePath);
    }

    /// <summary>Parses the text asset <paramref name="fileName"/> of <paramref name="bundle"/> like text in memory; null without the asset.</summary>
    public static CsvTable? GetAssetLoadCsv(AssetBundle bundle, string fileName)
    {
        if (Hotfix.TryInvoke(__Hotfix0_GetAssetLoadCsv, out CsvTable? overridden, bundle, fileName))
            return overridden;
        var asset = EngineObject.IsNull(bundle) || fileName is null ? null : bundle.LoadAsset<TextAsset>(fileName);
        if (asset is null)
        {
            Log.Warning("CsvTable: no text asset " + fileName + " in bundle " + (EngineObject.IsNull(bundle) ? "(none)" : bundle.Name));
            return null;
        }
        return GetAssetLoadCsv(asset.Text);
    }

    /// <summary>Parses text already in memory, uncached; its errors name it "AssetLoadInfo".</summary>
    public static CsvTable GetAssetLoadCsv(string fileContent)
    {
        if (Hotfix.TryInvoke(__Hotfix1_GetAssetLoadCsv, out CsvTable? overridden, fileContent))
            return overridden!;
        return new CsvTable(fileContent ?? string.Empty, AssetLoadInfoName);
    }

    /// <summary>The non-empty lines of the named CSV asset, header included and nothing split; null without the asset.</summary>
    public static string[]? GetCsvData(string fileName)
    {
        if (Hotfix.TryInvoke(__Hotfix0_GetCsvData, out string[]? overridden, fileName))
            return overridden;
        var text = CsvLoader(fileName);
        return text is null ? null : CsvLines.Split(text);
    }

    /// <summary>Forgets every cached table and the bundle; for tests, which start each run with new content, and the dev switch's reload.</summary>
    internal static void ClearCache()
    {
        tableCache.Clear();
        csvBundle = null;
    }

    private static void LoadCSVBundle()
    {
        if (Hotfix.TryInvoke(__Hotfix0_LoadCSVBundle))
            return;
        csvBundle = AssetBundleManager.Instance?.GetAssetBundle(CsvBundleName, isOut: false);
    }

    /// <summary>The text of the CSV bundle's asset <paramref name="fileName"/>, or null.</summary>
    private static string? CsvLoader(string fileName)
    {
        if (Hotfix.TryInvoke(__Hotfix0_CsvLoader, out string? overridden, fileName))
            return overridden;
        if (fileName is null)
            return null;
        if (TableSource is { } source)
            return source(fileName);
        // the bundle is kept once had; one unloaded meanwhile (a restart clears the bundle cache) is had again
        if (EngineObject.IsNull(csvBundle))
            LoadCSVBundle();
        return EngineObject.IsNull(csvBundle) ? null : csvBundle!.LoadAsset<TextAsset>(fileName)?.Text;
    }
}
