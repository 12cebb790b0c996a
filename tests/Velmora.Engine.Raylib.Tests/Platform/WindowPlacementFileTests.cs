/*
 * Checks how the window placement is saved and loaded, using a temporary folder per test and a
 * list that stands in for the engine's log. The log sink is static, so the constructor swaps it
 * and Dispose puts the earlier one back; this relies on tests running one at a time.
 */
namespace Velmora.Engine.Raylib.Tests.Platform;

/// <summary>The placement file: read back as written; a missing one is a first run; garbage is ignored with a warning.</summary>
public sealed class WindowPlacementFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-window-").FullName;
    private readonly List<string> _logged = [];
    /// <summary>
    /// Field initializers run before the constructor body, so this catches the sink before it is
    /// replaced.
    /// </summary>
    private readonly ILogSink _previousSink = EngineLog.Sink;

    public WindowPlacementFileTests() => EngineLog.Sink = new ListLogSink(_logged);

    public void Dispose()
    {
        EngineLog.Sink = _previousSink;
        Directory.Delete(_folder, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_folder, name);

    [Fact]
    public void A_placement_reads_back_as_written_and_a_missing_file_is_none()
    {
        var placement = new WindowPlacement(-120, 40, 1600, 900, Fullscreen: true);
        // The folder "sub" does not exist yet, so Save has to create it.
        string path = Path.Combine(_folder, "sub", WindowPlacementFile.FileName);

        Assert.Null(WindowPlacementFile.Load(path));
        WindowPlacementFile.Save(path, placement);

        Assert.Equal(placement, WindowPlacementFile.Load(path));
        // No partly written file may stay beside the finished one.
        Assert.False(File.Exists(path + ".partial"));
        Assert.Empty(_logged);
    }

    /// <summary>
    /// Covers broken syntax, missing or mistyped fields, a width of zero and a number too large for
    /// its field (1e400).
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("""{"x":1,"y":2,"width":"wide","height":600,"fullscreen":false}""")]
    [InlineData("""{"x":1,"y":2,"width":0,"height":600,"fullscreen":false}""")]
    [InlineData("""{"x":1,"y":2,"width":800,"height":600,"fullscreen":"yes"}""")]
    [InlineData("""{"x":1e400,"y":2,"width":800,"height":600}""")]
    public void A_file_of_garbage_is_ignored_with_a_warning(string text)
    {
        File.WriteAllText(PathOf("window.json"), text);

        Assert.Null(WindowPlacementFile.Load(PathOf("window.json")));
        Assert.Single(_logged, line => line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains("window opens at its default", StringComparison.Ordinal));
    }

    [Fact]
    public void A_placement_that_cannot_be_written_is_a_warning()
    {
        // A plain file stands where the folder should be, so the save fails whatever rights the
        // test runs with.
        File.WriteAllText(PathOf("blocked"), "");

        WindowPlacementFile.Save(Path.Combine(PathOf("blocked"), WindowPlacementFile.FileName), new WindowPlacement(0, 0, 800, 600, false));

        Assert.Single(_logged, line => line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains("can't be kept", StringComparison.Ordinal));
    }
}
