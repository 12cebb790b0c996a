/*
 * Checks StringHelper's splitting of a text by separators and its writing of a text file. Both
 * tests call the helper directly and need no engine run.
 */
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.UI;

public sealed class StringHelperTests
{
    /// <summary>
    /// Each character of the separator string splits on its own, so "a,b;c" has pieces 0 to 2.
    /// Empty pieces keep their index.
    /// </summary>
    [Theory]
    [InlineData("a,b;c", ",;", 0, "a")]
    [InlineData("a,b;c", ",;", 2, "c")]
    [InlineData("a,b;c", ",;", 3, "a,b;c")]
    [InlineData("a,b;c", ",;", -1, "a,b;c")]
    [InlineData("a,,c", ",", 1, "")]
    [InlineData("abc", "", 0, "abc")]
    public void SplitString_gives_the_piece_at_the_index_or_the_whole_text(string data, string separator, int index, string expected)
    {
        Assert.Equal(expected, StringHelper.SplitString(data, separator, index));
    }

    [Fact]
    public void CreateText_replaces_the_file_with_the_content_without_line_feeds()
    {
        TestFolders.Reset();
        string path = Path.Combine(TestFolders.Root, "note.txt");
        // The old text is longer than the new one, so leftovers at the end would show if the file
        // were overwritten without being cut.
        File.WriteAllText(path, "an older and much longer text that must not survive");

        StringHelper.CreateText(path, "first\nsecond\n");

        Assert.Equal("firstsecond", File.ReadAllText(path));
    }
}
