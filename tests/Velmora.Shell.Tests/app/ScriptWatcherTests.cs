/*
 * Points a ScriptWatcher at a temporary folder and collects the batches it hands over. They pass
 * through a MainThreadDispatcher, so nothing reaches _handedOver until the test thread drains it.
 * Tests start the watcher, save files, pump the dispatcher and compare the batches.
 */
using Velmora.Engine;
using Velmora.Testing;

namespace Velmora.Shell.Tests.App;

/// <summary>The dev switch's watch of the content sources: saved files reach the main thread once, after the saving settles.</summary>
public sealed class ScriptWatcherTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("watched-").FullName;
    private readonly MainThreadDispatcher _dispatcher = new();
    private readonly List<IReadOnlyList<string>> _handedOver = [];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private ScriptWatcher Watch() => new(_folder, [".lua", ".csv"], _dispatcher, files => _handedOver.Add(files));

    private void WaitForHandOver()
    {
        Wait.Until(() =>
        {
            _dispatcher.Drain();
            return _handedOver.Count > 0;
        }, "the changed files on the main thread");
        // nothing more follows for the same saving
        Wait.Settle();
        // Brings a late second batch into the list, where Assert.Single then catches it.
        _dispatcher.Drain();
    }

    [Fact]
    public void Files_saved_together_arrive_once_relative_to_the_folder()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "ui"));
        using var watcher = Watch();

        File.WriteAllText(Path.Combine(_folder, "ui", "Map.lua"), "return {}");
        File.AppendAllText(Path.Combine(_folder, "ui", "Map.lua"), "\n");
        File.WriteAllText(Path.Combine(_folder, "Units.csv"), "c0\n");
        WaitForHandOver();

        var files = Assert.Single(_handedOver);
        // Map.lua was written twice but is named once. Paths use "/" on every platform, and the
        // order is ordinal: "U" sorts before "u".
        Assert.Equal(["Units.csv", "ui/Map.lua"], files);
    }

    [Fact]
    public void An_editor_saving_through_a_temporary_file_counts_as_a_change_of_the_script()
    {
        File.WriteAllText(Path.Combine(_folder, "Main.lua"), "-- old");
        using var watcher = Watch();

        File.WriteAllText(Path.Combine(_folder, "Main.lua.tmp"), "-- new");
        // The ".tmp" file has no watched extension; only the move onto Main.lua makes the change
        // count.
        File.Move(Path.Combine(_folder, "Main.lua.tmp"), Path.Combine(_folder, "Main.lua"), overwrite: true);
        WaitForHandOver();

        Assert.Equal(["Main.lua"], Assert.Single(_handedOver));
    }

    [Fact]
    public void Other_files_and_a_disposed_watcher_hand_nothing_over()
    {
        var watcher = Watch();
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not a script");
        Wait.Settle();
        watcher.Dispose();
        File.WriteAllText(Path.Combine(_folder, "Main.lua"), "-- after");
        // Waits twice the quiet time, so that a hand-over still pending after Dispose would be due
        // by now.
        Thread.Sleep(ScriptWatcher.Quiet * 2);
        _dispatcher.Drain();

        Assert.Empty(_handedOver);
    }
}
