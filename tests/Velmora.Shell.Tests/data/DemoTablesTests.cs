/*
 * Parses the CSV files under the repository's content folder, so a failure may lie in the data and
 * not in the parser. Tables lists the files of csv and update/csv, which gives a new table its own
 * case without a change here. The other tests compare the localization tables of the two folders.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Data;

/// <summary>The demo game's tables in content/csv (and their update) as the client reads them.</summary>
public sealed class DemoTablesTests
{
    /// <summary>
    /// Looked up once, when the class is first used; if the folder is not found, the exception
    /// surfaces as a failed type initializer.
    /// </summary>
    private static readonly string s_content = FindContent();

    public static TheoryData<string> Tables()
    {
        var tables = new TheoryData<string>();
        foreach (var folder in new[] { "csv", Path.Combine("update", "csv") })
        {
            // Sorted because GetFiles promises no order. The relative path keeps the checkout
            // folder out of the case name and still tells csv from update/csv.
            foreach (var file in Directory.GetFiles(Path.Combine(s_content, folder), "*.csv").Order(StringComparer.Ordinal))
                tables.Add(Path.GetRelativePath(s_content, file));
        }
        return tables;
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_table_loads_without_a_complaint_and_finds_each_of_its_rows(string file)
    {
        using var logs = new LogCapture();

        var table = CsvTable.GetAssetLoadCsv(File.ReadAllText(Path.Combine(s_content, file)));

        Assert.NotEmpty(table.Rows);
        Assert.DoesNotContain(logs.All, l => l.Type is LogType.Error or LogType.Warning);
        // Asks for the same row object, not an equal one: if two rows shared an id, the lookup
        // could return only one of them and the other would fail here.
        Assert.All(table.Rows, row => Assert.Same(row, table.FindWithID(int.Parse(row[0]!, System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Theory]
    [InlineData("csv")]
    [InlineData("update/csv")]
    public void Every_text_has_chinese_and_english(string folder)
    {
        var table = CsvTable.GetAssetLoadCsv(File.ReadAllText(Path.Combine(s_content, folder, LocalizationMgr.LocalizationFileName)));

        Assert.All(table.Rows, row =>
        {
            Assert.False(string.IsNullOrWhiteSpace(row[LocalizationMgr.ChineseColumn]), $"id {row[0]} has no Chinese text");
            Assert.False(string.IsNullOrWhiteSpace(row[LocalizationMgr.EnglishColumn]), $"id {row[0]} has no English text");
        });
    }

    [Fact]
    public void The_update_keeps_every_text_id_of_the_package()
    {
        var ids = (string folder) => CsvTable.GetAssetLoadCsv(File.ReadAllText(Path.Combine(s_content, folder, LocalizationMgr.LocalizationFileName)))
            .Rows.Select(r => r[0]).ToHashSet();

        // The first argument is the superset: the update may add ids but must not lose one.
        Assert.Subset(ids("update/csv"), ids("csv"));
    }

    private static string FindContent()
    {
        // Climbs from the folder of the test binaries to the one that holds the solution file;
        // Parent is null at the drive root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("no Velmora.slnx above " + AppContext.BaseDirectory);
    }
}
