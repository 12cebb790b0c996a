/*
 * Feeds CSV texts to CsvTable.GetAssetLoadCsv and checks the columns, rows, log messages and view
 * order that come out. Most texts are built by CsvText.Lines, which ends lines with "\r\n"; where
 * line ends matter they are written out by hand. The parser reports bad input to the log and still
 * returns a table, so the tests about messages open a LogCapture before they parse.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Data;

public sealed class CsvTableParseTests
{
    /// <summary>
    /// The case with bare line feeds has four columns because only the commas split it: "id",
    /// "name\n1", "archer\n2" and "knight\n".
    /// </summary>
    public static TheoryData<string, string, int, string[]> Splits => new()
    {
        { "plain", CsvText.Lines("id,name,hp", "1,archer,10", "2,knight,25"), 3, ["1|archer|10", "2|knight|25"] },
        { "no final line end", "id,name\r\n1,archer\r\n2,knight", 2, ["1|archer", "2|knight"] },
        { "blank lines dropped", "id,name\r\n\r\n1,archer\r\n\r\n\r\n2,knight\r\n", 2, ["1|archer", "2|knight"] },
        { "more cells than the header keep the first N", CsvText.Lines("id,name", "1,archer,extra,more"), 2, ["1|archer"] },
        { "an empty cell is an empty text", CsvText.Lines("id,name,hp", "1,,10", "2,knight,"), 3, ["1||10", "2|knight|"] },
        { "a quoted comma is split like any comma", CsvText.Lines("id,a,b", "1,\"x,y\""), 3, ["1|\"x|y\""] },
        { "header only", CsvText.Lines("id,name,hp"), 3, [] },
        { "empty text", "", 0, [] },
        { "bare line feeds make one header line", "id,name\n1,archer\n2,knight\n", 4, [] },
        { "a lone carriage return stays in its cell", CsvText.Lines("id,name", "1,arch\rer"), 2, ["1|arch\rer"] },
        { "header names are ignored", CsvText.Lines(",,", "7,a,b"), 3, ["7|a|b"] },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Text_is_split_into_columns_and_rows(string because, string text, int columns, string[] rows)
    {
        var table = CsvTable.GetAssetLoadCsv(text);

        Assert.True(columns == table.Columns.Count, because);
        // Columns are named by position, so the header line only supplies their number: ",," gives
        // c0, c1 and c2.
        Assert.Equal(Enumerable.Range(0, columns).Select(i => "c" + i), table.Columns);
        // Joins over the row's own Count, so a surplus cell that was kept would show as
        // "1|archer|extra".
        Assert.Equal(rows, table.Rows.Select(r => string.Join("|", Enumerable.Range(0, r.Count).Select(c => r[c]))));
    }

    [Fact]
    public void A_line_with_too_few_cells_is_logged_by_its_number_among_non_empty_lines_and_skipped()
    {
        using var logs = new LogCapture();

        var table = CsvTable.GetAssetLoadCsv("id,name,hp\r\n\r\n1,archer\r\n2,knight,25\r\n");

        Assert.Equal(["2|knight|25"], table.Rows.Select(r => r[0] + "|" + r[1] + "|" + r[2]));
        var error = Assert.Single(logs.All, l => l.Type == LogType.Error);
        Assert.Equal("[Error][Normal]:\tERROR!!!! AssetLoadInfo  line:1   e:the line has 2 cells, the header 3", error.Message);
    }

    [Theory]
    [InlineData("2,a|x,b|3,c", "line:2   id \"x\" is not an integer")]
    [InlineData("2,a|2,b|3,c", "line:2   id 2 repeats the id of the row before")]
    [InlineData("2,a|5,b|3,c", "line:3   id 3 is below the id 5 of the row before")]
    public void Ids_that_break_the_ascending_order_are_warned_about_by_table_and_line(string rows, string expected)
    {
        using var logs = new LogCapture();

        var table = CsvTable.GetAssetLoadCsv(CsvText.Lines(["id,name", .. rows.Split('|')]));

        // A bad id costs a warning but not the row, and the row after "x" raises no second
        // warning.
        Assert.Equal(3, table.Rows.Count);
        var warning = Assert.Single(logs.All, l => l.Type == LogType.Warning);
        Assert.StartsWith("[Warning][Normal]:\tCsvTable AssetLoadInfo  " + expected, warning.Message);
    }

    [Fact]
    public void A_table_of_bare_line_feeds_is_warned_about()
    {
        using var logs = new LogCapture();

        CsvTable.GetAssetLoadCsv("id,name\n1,archer\n");

        Assert.Contains(logs.All, l => l.Type == LogType.Warning && l.Message.Contains("no line ends with \"\\r\\n\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Rows_read_by_column_name_and_index_alike_and_missing_columns_read_null()
    {
        var row = CsvTable.GetAssetLoadCsv(CsvText.Lines("id,name,hp", "1,archer,10")).GetHeadRow()!;

        Assert.Equal("archer", row["c1"]);
        Assert.Equal(row[2], row["c2"]);
        Assert.Null(row[3]);
        Assert.Null(row[-1]);
        Assert.Null(row["c9"]);
        // "name" is text from the header line, not a column name, so it reads null like an index
        // out of range.
        Assert.Null(row["name"]);
    }

    [Fact]
    public void The_default_view_orders_rows_by_the_text_of_c0()
    {
        var table = CsvTable.GetAssetLoadCsv(CsvText.Lines("id,name", "9,a", "10,b", "2,c"));

        Assert.Equal(["9", "10", "2"], table.Rows.Select(r => r[0]));
        // Text order compares character by character, so "10" comes before "2" and "2" before "9",
        // while Rows keeps the order of the file.
        Assert.Equal(["10", "2", "9"], table.DefaultView.Select(r => r[0]));
    }
}
