/*
 * Runs LuaApiCommand on a scratch folder and judges it by exit code, output text and the list from
 * Stale. A run with only a folder writes the definitions there, while --check compares and returns
 * 0 when all match or 1 when a file differs. The tests write first, then spoil one file, so that
 * file alone can be reported. xUnit builds a new instance for each case, which gives each its own
 * folder.
 */
namespace Velmora.LuaApi.Tests;

/// <summary>The tool writes the definitions, and its check names each file that no longer matches the API.</summary>
public sealed class StaleFilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lua-api-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Freshly_written_files_are_current_and_the_check_says_so()
    {
        Assert.Equal(0, Run("", _folder));
        var output = new StringWriter();

        Assert.Equal(0, LuaApiCommand.Run(["--check", _folder], output, TextWriter.Null));
        Assert.Empty(LuaApiCommand.Stale(_folder));
        Assert.Contains("current", output.ToString(), StringComparison.Ordinal);
    }

    public static TheoryData<string, string> Changes => new()
    {
        // a member added to the API since: the file on disk lacks it
        { "edited", "shell.lua" },
        { "missing", "Velmora.Engine.lua" },
        // a namespace no longer in the API
        { "extra", "Gone.lua" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_check_names_the_file_that_differs(string change, string file)
    {
        Run("", _folder);
        var path = Path.Combine(_folder, file);
        switch (change)
        {
            case "edited":
                // The renamed function stands in for an outdated member. If the searched text were
                // no longer in shell.lua, nothing would change and the Stale assertion below would
                // fail.
                File.WriteAllText(path, File.ReadAllText(path).Replace("function CsvTable:GetValue(", "function CsvTable:GetValueOld(", StringComparison.Ordinal));
                break;
            case "missing":
                File.Delete(path);
                break;
            case "extra":
                File.WriteAllText(path, "---@meta\n");
                break;
        }
        var output = new StringWriter();

        Assert.Equal([file], LuaApiCommand.Stale(_folder));
        Assert.Equal(1, LuaApiCommand.Run(["--check", _folder], output, TextWriter.Null));
        Assert.Contains("stale: " + path, output.ToString(), StringComparison.Ordinal);

        // Writing again must mend all three cases, so Gone.lua has to go too, or Stale would still
        // name it.
        Run("", _folder);
        Assert.Empty(LuaApiCommand.Stale(_folder));
    }

    [Theory]
    [InlineData("--out")]
    [InlineData("a b")]
    public void A_bad_command_line_is_a_usage_error(string arguments)
    {
        var error = new StringWriter();

        // Splitting on the space gives a lone option in one case and two plain arguments in the
        // other.
        Assert.Equal(2, LuaApiCommand.Run(arguments.Split(' '), TextWriter.Null, error));
        Assert.Contains("usage:", error.ToString(), StringComparison.Ordinal);
    }

    private static int Run(string flags, string folder) =>
        LuaApiCommand.Run(flags.Length == 0 ? [folder] : [flags, folder], TextWriter.Null, TextWriter.Null);
}
