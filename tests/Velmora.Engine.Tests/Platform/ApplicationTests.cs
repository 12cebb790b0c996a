/*
 * Checks where the player keeps its data and which addresses it passes to the URL opener. The
 * tests change process-wide state, an environment variable and static members of Application, so
 * each saves the old value and restores it in a finally block, even when an assertion fails.
 */
namespace Velmora.Engine.Tests.Platform;

public sealed class ApplicationTests
{
    private static readonly string s_home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// Only an absolute path is taken; unset, empty and relative values all fall back to the folder
    /// under the user's home, which stands in for "~".
    /// </summary>
    [Theory]
    [InlineData("/srv/xdg", "/srv/xdg/Velmora")]
    [InlineData(null, "~/.local/share/Velmora")]
    [InlineData("", "~/.local/share/Velmora")]
    [InlineData("relative/data", "~/.local/share/Velmora")]
    public void The_persistent_data_folder_defaults_to_the_XDG_data_folder(string? xdgDataHome, string expected)
    {
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdgDataHome);

            Assert.Equal(expected.Replace("~", s_home), Application.DefaultPersistentDataPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void An_overridden_persistent_data_folder_is_kept_as_a_full_path()
    {
        var saved = Application.PersistentDataPath;
        try
        {
            Application.PersistentDataPath = "test-data/player";

            // A relative path reads back rooted at the current directory.
            Assert.Equal(Path.Combine(Environment.CurrentDirectory, "test-data", "player"), Application.PersistentDataPath);
        }
        finally
        {
            Application.PersistentDataPath = saved;
        }
    }

    [Theory]
    [InlineData("https://example.com/download", true)]
    [InlineData("http://127.0.0.1:8080/page", true)]
    [InlineData("file:///bin/sh", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("", false)]
    public void Only_a_web_address_is_opened(string url, bool opened)
    {
        var opener = Application.UrlOpener;
        var seen = new List<string>();
        try
        {
            // The list takes the opener's place, so no browser starts and a refused address leaves
            // it empty.
            Application.UrlOpener = seen.Add;

            Application.OpenURL(url);

            Assert.Equal(opened ? [url] : [], seen);
        }
        finally
        {
            Application.UrlOpener = opener;
        }
    }
}
