/*
 * Checks what happens when a font rebuilds its texture, and which characters GameStart.fontText
 * holds. The font tests start a ShellRun, cause rebuilds by requesting characters, and compare the
 * untagged log lines that EngineLines picks out. One line appears at the request itself, and the
 * LateUpdate lines need a stepped frame. The character set tests need no run: one compares the
 * start of the text with the gb2312 code page, the other checks its length, uniqueness and the
 * order of its later runs.
 */
using System.Text;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.App;

public sealed class GameStartFontTests
{
    /// <summary>
    /// Lines written through Log carry a tag and drop out here. Contains also matches the lines
    /// that begin with LateUpdate, so the result shows immediate and late lines in the order they
    /// were logged.
    /// </summary>
    private static List<string> EngineLines(ShellRun run) => run.Logs.All.Where(l => l.Tag is null && l.Message.Contains("Font textureRebuilt")).Select(l => l.Message).ToList();

    private static Text AddText(string name, Font font)
    {
        var text = new SceneObject(name).AddComponent<Text>();
        text.Font = font;
        return text;
    }

    [Fact]
    public void Texts_of_a_rebuilt_font_are_told_late_in_the_frame_once()
    {
        using var run = new ShellRun();
        var rebuilt = RebuildingFont.Create("Rebuilt", 18);
        var other = new Font("Other", 12);
        AddText("a", rebuilt);
        AddText("b", other);
        AddText("c", rebuilt);
        run.Logs.Clear();

        rebuilt.RequestCharactersInTexture("新字");
        // Two frames, so a text told again in the second frame would add a line. The three
        // expected lines are one for the rebuild and one each for texts a and c; b uses the other
        // font and gets none.
        run.Step(2);

        Assert.Equal(
        [
            "Font textureRebuilt Rebuilt   size 18",
            "LateUpdate Font textureRebuilt Rebuilt   size 18",
            "LateUpdate Font textureRebuilt Rebuilt   size 18",
        ], EngineLines(run));
    }

    [Fact]
    public void A_font_rebuilt_twice_in_a_frame_is_repaired_once_per_text()
    {
        using var run = new ShellRun();
        var font = RebuildingFont.Create("Twice", 16);
        AddText("a", font);
        run.Logs.Clear();

        // Each request rebuilds the font and logs at once, but the single text is told once at the
        // end of the frame: 2 + 1 = 3 lines.
        font.RequestCharactersInTexture("一");
        font.RequestCharactersInTexture("二");
        run.Step();

        Assert.Equal(
        [
            "Font textureRebuilt Twice   size 16",
            "Font textureRebuilt Twice   size 16",
            "LateUpdate Font textureRebuilt Twice   size 16",
        ], EngineLines(run));
    }

    [Fact]
    public void Requesting_the_character_set_fills_an_os_font_and_logs_it()
    {
        using var run = new ShellRun();
        run.Logs.Clear();

        ShellRun.Game.RequestCharactersInTexture("Noto Sans", 20, FontStyle.Bold);

        // No frame is stepped, so no LateUpdate line can appear here.
        Assert.Equal(["Font textureRebuilt Noto Sans   size 20"], EngineLines(run));
        Assert.Contains("[Info][Normal]:\tRequestCharactersInTexture :name Noto Sans size 20", run.Logs.Shell);
    }

    [Fact]
    public void The_character_set_begins_with_the_first_3329_level_one_characters_in_code_order()
    {
        // .NET does not know gb2312 until this provider is registered; GetEncoding would throw
        // without it.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gb2312 = Encoding.GetEncoding("gb2312");
        var levelOne = new StringBuilder();
        // 39 full rows of 94 cells and a last row of 89 give 3666 + 89 = 3755 characters.
        for (int row = 0xB0; row <= 0xD7; row++)
        {
            // the last row of level one ends at cell F9; the code page fills the rest from its extension
            int lastCell = row == 0xD7 ? 0xF9 : 0xFE;
            for (int cell = 0xA1; cell <= lastCell; cell++)
                levelOne.Append(gb2312.GetString([(byte)row, (byte)cell]));
        }

        Assert.Equal(3755, levelOne.Length);
        Assert.Equal(levelOne.ToString(0, 3329), GameStart.fontText[..3329]);
    }

    [Fact]
    public void The_character_set_has_3929_distinct_characters_with_its_runs_in_order()
    {
        var text = GameStart.fontText;

        Assert.Equal(3929, text.Length);
        Assert.Equal(text.Length, text.Distinct().Count());
        string[] runs =
        [
            "，", "。", "、", "《", "》", "【", "】", "1234567890", "abcdefghijklmnopqrstuvwxyz", "ABCDEFGHIJKLMNOPQRSTUVWXYZ",
            "!\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~", "あ", "ア", "АБВ", "абв", "ΑΒΓ", "αβγ", "℃", "￥", "€", "㎏",
        ];
        // The search starts behind the 3329 leading characters. IndexOf gives -1 for a missing
        // piece, so the > 0 test fails for it.
        foreach (var piece in runs)
            Assert.True(text.IndexOf(piece, 3329, StringComparison.Ordinal) > 0, $"missing {piece}");
        // The positions must equal their own sorted copy, which holds only if the runs follow one
        // another in the listed order.
        var order = new[] { "1234567890", "abc", "ABC", "!\"#", "ぁ", "ァ", "А", "Α", "℃" }
            .Select(p => text.IndexOf(p, 3329, StringComparison.Ordinal)).ToArray();
        Assert.Equal(order.Order(), order);
        Assert.True(text.IndexOf('，') < order[0]);
    }
}
