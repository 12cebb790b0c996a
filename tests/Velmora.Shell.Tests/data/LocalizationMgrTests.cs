/*
 * Checks how LocalizationMgr picks a table column from the device language and how it turns an id
 * into text. The language tests set Application.SystemLanguage and let Initialize or the shell's
 * start choose the column. The text tests set the column directly and ship s_texts in the package.
 * The device language is static, so its value is saved per test and put back by Dispose.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Data;

public sealed class LocalizationMgrTests : IDisposable
{
    /// <summary>
    /// A comma would split the cell, so the table writes it as "?^". In C# source "\\n" is a
    /// backslash and an n, the table's mark for a line break.
    /// </summary>
    private static readonly string s_texts = CsvText.Lines(
        "id,zh,en,fr",
        "1,开始,Start,Commencer",
        "2,你好?^世界\\n,Hello?^ world\\n,Bonjour?^ monde\\n",
        "3,只有中文,,",
        "5,a\\\\nb,a\\\\nb,a\\\\nb");

    private readonly SystemLanguage _language = Application.SystemLanguage;

    public void Dispose() => Application.SystemLanguage = _language;

    [Theory]
    [InlineData(SystemLanguage.Chinese, 1)]
    [InlineData(SystemLanguage.ChineseSimplified, 1)]
    [InlineData(SystemLanguage.English, 2)]
    [InlineData(SystemLanguage.French, 3)]
    [InlineData(SystemLanguage.ChineseTraditional, 9)]
    [InlineData(SystemLanguage.German, 9)]
    [InlineData(SystemLanguage.Unknown, 9)]
    public void The_device_language_chooses_the_column_and_others_keep_the_current_one(SystemLanguage language, int column)
    {
        using var run = new ShellRun();
        var localization = LocalizationMgr.Instance!;
        // None of the languages maps to column 9, so finding it afterwards shows that Initialize
        // left the column alone.
        localization.TestSetCurrentLanguage(9);
        Application.SystemLanguage = language;

        localization.Initialize();

        Assert.Equal(column, localization.currentLanguageHeadIndex);
        Assert.Equal(language.ToString(), LocalizationMgr.GetCurrentLanguage());
    }

    [Fact]
    public void Startup_chooses_the_language_column()
    {
        // Has to be set before the run starts, since the start reads it.
        Application.SystemLanguage = SystemLanguage.French;

        using var run = new ShellRun();

        Assert.Equal(3, LocalizationMgr.Instance!.currentLanguageHeadIndex);
    }

    /// <summary>
    /// An empty cell gives an empty text, but an unknown id or column 9 gives the id itself. Id 5
    /// holds two backslashes before the n: the second joins the n to make the line break and the
    /// first stays.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "开始")]
    [InlineData(2, 1, "Start")]
    [InlineData(3, 1, "Commencer")]
    [InlineData(2, 2, "Hello, world\n")]
    [InlineData(1, 2, "你好,世界\n")]
    [InlineData(2, 3, "")]
    [InlineData(2, 5, "a\\\nb")]
    [InlineData(2, 1234, "1234")]
    [InlineData(2, -7, "-7")]
    [InlineData(9, 1, "1")]
    [InlineData(0, 1, "1")]
    public void A_text_comes_in_the_current_language_with_commas_and_line_breaks_restored(int column, int id, string expected)
    {
        using var run = new ShellRun(package: CsvText.Package((LocalizationMgr.LocalizationFileName, s_texts)));
        LocalizationMgr.Instance!.TestSetCurrentLanguage(column);

        Assert.Equal(expected, LocalizationMgr.Instance.GetString(id));
    }

    [Fact]
    public void Without_the_table_every_text_is_its_id()
    {
        using var run = new ShellRun();

        Assert.Equal("42", LocalizationMgr.Instance!.GetString(42));
    }
}
