/*
 * Checks how BattleConst turns the rows of its CSV table into typed values and how its readers
 * convert them. Each test starts a ShellRun with a package holding the table, or with none, and
 * then asks BattleConst by key. The values are held statically after the first read, apart from
 * the table and bundle caches, and InitConstDatas loads them anew.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Data;

public sealed class BattleConstTests
{
    /// <summary>
    /// Rows 1 and 5 share a key for the duplicate test. Row 7 starts like a number but is none, and
    /// row 8 is a number only in exponent form.
    /// </summary>
    private static readonly string s_constants = CsvText.Lines(
        "id,key,value,note",
        "1,morale_cost,12,integer",
        "2,hp_ratio,1.5,float",
        "3,empty,,no value",
        "4,name,abc,text",
        "5,morale_cost,99,repeated key",
        "6,neg,-3,integer",
        "7,text_number,2.5x,text",
        "8,exp,1e2,float");

    /// <summary>
    /// Text that reads as an integer gives an int, other numbers a float, so 1e2 becomes 100f. A
    /// key with an empty value and an unknown key both give null, so GetValue cannot tell them
    /// apart.
    /// </summary>
    public static TheoryData<string, object?> Values => new()
    {
        { "morale_cost", 12 },
        { "hp_ratio", 1.5f },
        { "empty", null },
        { "name", "abc" },
        { "neg", -3 },
        { "exp", 100f },
        { "absent", null },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_constant_is_an_integer_a_float_no_value_or_its_text(string key, object? expected)
    {
        using var run = new ShellRun(package: CsvText.Package((BattleConst.ConstFileName, s_constants)));

        Assert.Equal(expected, BattleConst.GetValue(key));
    }

    /// <summary>
    /// GetInt turns 1.5 into 2, so it rounds and does not truncate. This case does not settle which
    /// way other halves go.
    /// </summary>
    [Theory]
    [InlineData("morale_cost", 12f, 12)]
    [InlineData("hp_ratio", 1.5f, 2)]
    [InlineData("empty", 0f, 0)]
    [InlineData("absent", 0f, 0)]
    [InlineData("neg", -3f, -3)]
    public void Readers_take_no_value_as_zero_and_convert_numbers(string key, float asFloat, int asInt)
    {
        using var run = new ShellRun(package: CsvText.Package((BattleConst.ConstFileName, s_constants)));

        Assert.Equal(asFloat, BattleConst.GetFloat(key));
        Assert.Equal(asInt, BattleConst.GetInt(key));
    }

    [Fact]
    public void A_text_that_is_no_number_reads_as_zero_with_a_warning()
    {
        using var run = new ShellRun(package: CsvText.Package((BattleConst.ConstFileName, s_constants)));

        // The reader does not throw on such text: the caller gets 0, and the warning, which quotes
        // key and text, is what tells this from a real zero.
        Assert.Equal(0f, BattleConst.GetFloat("text_number"));
        Assert.Contains(run.Logs.All, l => l.Type == LogType.Warning && l.Message.Contains("\"text_number\" = \"2.5x\" is not a number", StringComparison.Ordinal));
    }

    [Fact]
    public void A_repeated_key_keeps_its_first_value_and_is_warned_about()
    {
        using var run = new ShellRun(package: CsvText.Package((BattleConst.ConstFileName, s_constants)));

        // Row 1 wins over row 5, so 12 stays and 99 is dropped. The warning names the id of the
        // dropped row.
        Assert.Equal(12, BattleConst.GetValue("morale_cost"));
        Assert.Contains(run.Logs.All, l => l.Type == LogType.Warning && l.Message.Contains("(id 5) repeats the key \"morale_cost\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_table_is_read_once_so_a_later_change_is_not_seen()
    {
        using var run = new ShellRun(package: CsvText.Package((BattleConst.ConstFileName, s_constants)));
        Assert.Equal(12, BattleConst.GetValue("morale_cost"));
        // Both caches are emptied before the new package goes in, so that a fresh read would find
        // 7. The 12 below can then only come from the values BattleConst holds itself.
        CsvTable.ClearCache();
        AssetBundleManager.Instance!.Clear();
        CsvText.Package((BattleConst.ConstFileName, CsvText.Lines("id,key,value", "1,morale_cost,7"))).Install();

        Assert.Equal(12, BattleConst.GetValue("morale_cost"));

        // Reads the table again and replaces the held values; without this call the new content
        // stays unseen.
        BattleConst.InitConstDatas();
        Assert.Equal(7, BattleConst.GetValue("morale_cost"));
    }

    [Fact]
    public void Without_the_table_every_constant_is_absent()
    {
        using var run = new ShellRun();

        // A missing table is no error for callers: lookups give null, and GetFloat turns that into
        // 0.
        Assert.Null(BattleConst.GetValue("morale_cost"));
        Assert.Equal(0f, BattleConst.GetFloat("hp_ratio"));
    }
}
