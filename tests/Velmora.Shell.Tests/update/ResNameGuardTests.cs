/*
 * Pins which resource names ResNameGuard.IsSafe accepts: relative names with forward slashes pass,
 * while null, empty, rooted, drive, backslash, URL and NUL names are refused.
 */
using Res;

namespace Velmora.Shell.Tests.Update;

public sealed class ResNameGuardTests
{
    /// <summary>
    /// Two dots are refused only as a whole path segment: "a..b.assetbundle" passes, but "ui/.."
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("csv.assetbundle", true)]
    [InlineData("Manifest.bin", true)]
    [InlineData("ui/globalui.assetbundle", true)]
    [InlineData("a..b.assetbundle", true)]
    [InlineData("./x", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("..", false)]
    [InlineData("../x", false)]
    [InlineData("ui/../../x", false)]
    [InlineData("ui/..", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:x", false)]
    [InlineData("C:/Windows/x", false)]
    [InlineData("ui\\x", false)]
    [InlineData("..\\x", false)]
    [InlineData("http://host/x", false)]
    [InlineData("x\0y", false)]
    public void Only_names_that_stay_inside_their_folder_pass(string? name, bool safe) =>
        Assert.Equal(safe, ResNameGuard.IsSafe(name));
}
