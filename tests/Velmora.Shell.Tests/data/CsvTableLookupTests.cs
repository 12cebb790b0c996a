/*
 * Checks lookups by id, column bounds and row identity on tables parsed from text in memory, with
 * no bundle involved. The search halves the rows in file order and so relies on ids that rise down
 * the file; several cases show what happens when that rule or the number format is broken.
 * FindWithID gives the row and GetValue one cell of it, and both must agree.
 */
namespace Velmora.Shell.Tests.Data;

public sealed class CsvTableLookupTests
{
    /// <summary>
    /// Shared by the tests, which only read from it. The ids leave gaps, so a missing id can lie
    /// between two rows as well as outside them.
    /// </summary>
    private static readonly CsvTable s_units = CsvTable.GetAssetLoadCsv(CsvText.Lines(
        "id,name,hp", "101,archer,10", "103,knight,25", "105,mage,8", "107,ram,60", "109,wall,900"));

    /// <summary>
    /// Covers all five rows, a gap (104), both sides of the range, a negative id and the largest
    /// int. A missing id gives null and does not throw.
    /// </summary>
    [Theory]
    [InlineData(101, "archer")]
    [InlineData(105, "mage")]
    [InlineData(109, "wall")]
    [InlineData(103, "knight")]
    [InlineData(107, "ram")]
    [InlineData(104, null)]
    [InlineData(100, null)]
    [InlineData(110, null)]
    [InlineData(-101, null)]
    [InlineData(int.MaxValue, null)]
    public void Rows_are_found_by_their_id(int id, string? name)
    {
        Assert.Equal(name, s_units.FindWithID(id)?[1]);
        Assert.Equal(name, s_units.GetValue(id, 1));
    }

    /// <summary>
    /// The first text of each case names the rule and becomes the failure message. In the case with
    /// x off the path, the search for 2 goes from the middle row 3 to the left, so it never reads
    /// x. With x in the middle row it is read first, and the search gives up.
    /// </summary>
    public static TheoryData<string, string, int, string?> Lookups => new()
    {
        { "no rows", CsvText.Lines("id,name"), 1, null },
        { "empty text", "", 1, null },
        { "one row", CsvText.Lines("id,name", "5,a"), 5, "a" },
        { "two rows, the second", CsvText.Lines("id,name", "5,a", "6,b"), 6, "b" },
        { "a c0 on the path that is no integer", CsvText.Lines("id,name", "1,a", "x,b", "3,c"), 3, null },
        { "a non-integer c0 off the path does not matter", CsvText.Lines("id,name", "1,a", "2,b", "3,c", "x,d", "9,e"), 2, "b" },
        { "a c0 with leading zeros equals the id but not its text", CsvText.Lines("id,name", "1,a", "007,b", "9,c"), 7, null },
        { "a c0 with blanks stops the search the same way", CsvText.Lines("id,name", "1,a", " 7,b", "9,c"), 7, null },
        { "a repeated id is found once", CsvText.Lines("id,name", "1,a", "2,b", "2,c", "3,d"), 2, "b" },
        { "a negative id", CsvText.Lines("id,name", "-5,a", "0,b", "5,c"), -5, "a" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Lookups_by_id_give_the_row_or_none(string because, string text, int id, string? name)
    {
        var table = CsvTable.GetAssetLoadCsv(text);

        Assert.True(name == table.GetValue(id, 1), because);
        Assert.True(name == table.FindWithID(id)?[1], because);
    }

    [Fact]
    public void The_search_visits_rows_in_file_order_so_unsorted_ids_can_be_missed()
    {
        // The middle row has id 1, so 1 is found at once. The search for 9 goes right from there,
        // to 5 and then to the end, and never reaches the first row. Table files must therefore be
        // sorted by id.
        var table = CsvTable.GetAssetLoadCsv(CsvText.Lines("id,name", "9,a", "1,b", "5,c"));

        Assert.Equal("b", table.GetValue(1, 1));
        Assert.Null(table.GetValue(9, 1));
    }

    /// <summary>
    /// The row has columns 0 to 2. An index on either side gives null and no exception, and cells
    /// come back as text, numbers included.
    /// </summary>
    [Theory]
    [InlineData(0, "105")]
    [InlineData(2, "8")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void A_cell_outside_the_columns_is_none(int column, string? expected) =>
        Assert.Equal(expected, s_units.GetValue(105, column));

    [Fact]
    public void The_head_row_is_the_first_line_after_the_header()
    {
        Assert.Equal("archer", s_units.GetHeadRow()![1]);
        // A table with only a header has no head row, and neither has an empty text; both give
        // null.
        Assert.Null(CsvTable.GetAssetLoadCsv(CsvText.Lines("id,name")).GetHeadRow());
        Assert.Null(CsvTable.GetAssetLoadCsv("").GetHeadRow());
    }

    [Fact]
    public void A_row_keeps_its_identity_and_cells_across_reads()
    {
        // Same instead of Equal shows that rows are split once and kept: repeated reads return the
        // same row and the same string objects.
        Assert.Same(s_units.FindWithID(103), s_units.FindWithID(103));
        Assert.Same(s_units.GetValue(103, 1), s_units.FindWithID(103)![1]);
    }
}
