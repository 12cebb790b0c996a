/*
 * Checks how CsvTable gets tables out of the csv bundle and what it does when the table or the
 * bundle is missing. Two caches are involved: CsvTable keeps parsed tables, and AssetBundleManager
 * keeps loaded bundles with a reference count. Tests that change the content install a new package
 * and clear the bundle cache, so that the next lookup opens the bundle afresh. Each test works
 * inside its own ShellRun.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Data;

public sealed class CsvTableLoadingTests
{
    private const string Units = "Soldier.csv";
    private static readonly string s_units = CsvText.Lines("id,name,hp", "101,archer,10", "103,knight,25");

    [Fact]
    public void A_table_is_read_from_the_csv_bundle_once_and_served_from_the_cache()
    {
        using var run = new ShellRun(package: CsvText.Package((Units, s_units)));
        // the start-up has the bundle already
        int acquired = AssetBundleManager.abInfoMap[CsvText.BundleName].RefCount;

        var table = CsvTable.GetTable(Units);

        Assert.NotNull(table);
        Assert.Equal(Units, table.Name);
        // Columns count from 0 with the id as column 0, so 1 is the name.
        Assert.Equal("knight", table.GetValue(103, 1));
        Assert.Same(table, CsvTable.GetTable(Units));
        // OpenCSV parses a new table on each call and does not hand out the cached one.
        Assert.NotSame(table, CsvTable.OpenCSV(Units));
        // All the reads above raise the count by just one, so the bundle is acquired once and then
        // held, not once per table read.
        Assert.Equal(acquired + 1, AssetBundleManager.abInfoMap[CsvText.BundleName].RefCount);
    }

    [Fact]
    public void A_missing_table_is_none_without_a_log_line_and_is_looked_for_again()
    {
        using var run = new ShellRun(package: CsvText.Package((Units, s_units)));
        // Lines logged during start-up are dropped, so the check below sees only what the lookups
        // log.
        run.Logs.Clear();

        Assert.Null(CsvTable.GetTable("Hero.csv"));
        Assert.Null(CsvTable.GetCsvData("Hero.csv"));
        // A null name is treated like an unknown table and does not throw.
        Assert.Null(CsvTable.GetTable(null!));

        Assert.DoesNotContain(run.Logs.All, l => l.Type is LogType.Error or LogType.Warning);
    }

    [Fact]
    public void Without_the_csv_bundle_every_table_is_none()
    {
        using var run = new ShellRun(package: TestPackage.Default().Remove(CsvText.BundleName), completeStartUp: false);

        // With no bundle to open, both ways of reading give null, so callers need one null check
        // for a missing bundle and a missing table alike.
        Assert.Null(CsvTable.GetTable(Units));
        Assert.Null(CsvTable.GetCsvData(Units));
    }

    [Fact]
    public void A_table_that_first_was_missing_is_found_once_the_bundle_has_it()
    {
        using var run = new ShellRun();
        // This miss must not be remembered. If the null were cached, the lookup after the new
        // package is installed would still find nothing.
        Assert.Null(CsvTable.GetTable(Units));

        // new content: the bundle cache lets go of the old csv bundle, as a restart after an update does
        CsvText.Package((Units, s_units)).Install();
        AssetBundleManager.Instance!.Clear();

        Assert.Equal("archer", CsvTable.GetTable(Units)?.GetValue(101, 1));
    }

    [Fact]
    public void The_bundle_is_had_again_after_the_bundle_cache_was_cleared()
    {
        using var run = new ShellRun(package: CsvText.Package((Units, s_units), ("Hero.csv", CsvText.Lines("id,name", "1,lord"))));
        Assert.NotNull(CsvTable.GetTable(Units));

        AssetBundleManager.Instance!.Clear();

        // Asks for a table that was not read before the clearing. Soldier.csv would come from the
        // table cache and would not show whether the bundle can be opened again.
        Assert.Equal("lord", CsvTable.GetTable("Hero.csv")?.GetValue(1, 1));
        Assert.DoesNotContain(run.Logs.All, l => l.Type == LogType.Error);
    }

    [Fact]
    public void Csv_data_is_the_non_empty_lines_header_included()
    {
        // The text has Windows line ends, an empty line and a last row with one cell more than the
        // header. Lines come back whole and unsplit, so the extra cell is kept and no carriage
        // return remains.
        using var run = new ShellRun(package: CsvText.Package(("BigMapTileConfig1.csv", "id,type,img\r\n\r\n1,0,grass\r\n2,1,rock,extra")));

        Assert.Equal(["id,type,img", "1,0,grass", "2,1,rock,extra"], CsvTable.GetCsvData("BigMapTileConfig1.csv")!);
    }

    [Fact]
    public void A_table_of_another_bundle_is_parsed_like_text_in_memory()
    {
        using var run = new ShellRun();
        var bundle = AssetBundle.LoadFromMemory(CsvText.Bundle(("AssetLoadInfo.csv", CsvText.Lines("id,zh,en", "1,检查,Checking"))))!;

        // The asset is asked for without its .csv ending, and column 2 is the English text.
        Assert.Equal("Checking", CsvTable.GetAssetLoadCsv(bundle, "AssetLoadInfo")?.GetValue(1, 2));
        // Unlike a miss in GetTable, which logs nothing, a miss in a bundle passed in by the
        // caller gives null and a warning.
        Assert.Null(CsvTable.GetAssetLoadCsv(bundle, "Missing"));
        Assert.Contains(run.Logs.All, l => l.Type == LogType.Warning && l.Message.EndsWith("no text asset Missing in bundle csv", StringComparison.Ordinal));
        // The test loaded this bundle itself, outside the bundle manager, so it also has to unload
        // it.
        bundle.Unload(true);
    }
}
