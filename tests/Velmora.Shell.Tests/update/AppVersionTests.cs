/*
 * Fixes the rules of the three-part version number: how it is parsed, ordered and judged as an
 * update. CompareTo stops at the first differing part, whereas CanUpdateTo and IsHighVersionTo
 * look at the parts separately. The answers can therefore disagree, and one method can't be
 * replaced by another.
 */
using Res;

namespace Velmora.Shell.Tests.Update;

public sealed class AppVersionTests
{
    [Theory]
    [InlineData("5.0.300", 5, 0, 300, "5.0.300")]
    [InlineData("5.0", 1, 1, 1, "1.1.1")]
    [InlineData("", 1, 1, 1, "1.1.1")]
    [InlineData("1.2.3.4", 1, 1, 1, "1.1.1")]
    [InlineData("10.20.30", 10, 20, 30, "10.20.30")]
    public void A_version_text_of_three_parts_is_parsed_and_anything_else_is_1_1_1(string text, int main, int sub, int data, string printed)
    {
        var version = new AppVersion(text);

        Assert.Equal((main, sub, data), (version.MainVersion, version.SubVersion, version.DataVersion));
        Assert.Equal(printed, version.ToString());
    }

    /// <summary>
    /// The number of parts is checked before their content: "5..300" has three parts, the middle
    /// one empty, so it throws instead of falling back to 1.1.1.
    /// </summary>
    [Theory]
    [InlineData("a.b.c")]
    [InlineData("5.0.x")]
    [InlineData("5..300")]
    public void Three_parts_that_are_not_all_integers_are_rejected(string text) =>
        Assert.Throws<FormatException>(() => new AppVersion(text));

    [Theory]
    [InlineData("5.0.300", "5.0.301", -1)]
    [InlineData("5.1.0", "5.0.999", 1)]
    [InlineData("5.0.300", "5.0.300", 0)]
    [InlineData("6.0.0", "5.9.999", 1)]
    [InlineData("5.0.300", "5.1.0", -1)]
    public void CompareTo_is_decided_by_the_first_differing_part(string a, string b, int expected) =>
        Assert.Equal(expected, new AppVersion(a).CompareTo(new AppVersion(b)));

    /// <summary>
    /// 5.1.299 is later than 5.0.300 by CompareTo, yet is refused because its data part is lower.
    /// </summary>
    [Theory]
    [InlineData("5.0.300", "5.0.301", true)]
    [InlineData("5.0.300", "5.2.300", true)]
    [InlineData("5.0.300", "5.0.300", true)]
    [InlineData("5.0.300", "5.1.299", false)]
    [InlineData("5.0.300", "6.0.300", false)]
    [InlineData("5.1.300", "5.0.400", false)]
    public void CanUpdateTo_needs_the_same_main_part_and_no_lower_sub_or_data_part(string from, string to, bool expected) =>
        Assert.Equal(expected, new AppVersion(from).CanUpdateTo(new AppVersion(to)));

    /// <summary>
    /// 5.0.300 counts as high against 6.0.100, since 100 is below 300, although CompareTo would
    /// order them the other way.
    /// </summary>
    [Theory]
    [InlineData("5.0.300", "5.0.299", true)]
    [InlineData("5.0.300", "4.9.400", true)]
    [InlineData("5.0.300", "6.0.100", true)]
    [InlineData("5.0.300", "5.0.300", false)]
    [InlineData("5.0.300", "5.0.301", false)]
    [InlineData("5.1.300", "5.0.400", true)]
    public void IsHighVersionTo_is_true_when_any_one_part_of_the_other_is_lower(string version, string other, bool expected) =>
        Assert.Equal(expected, new AppVersion(version).IsHighVersionTo(new AppVersion(other)));
}
