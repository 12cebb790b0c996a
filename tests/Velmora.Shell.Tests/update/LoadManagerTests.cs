using System.Text;
using System.Text.Json.Nodes;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Update;

public sealed class LoadManagerTests
{
    private static readonly Dictionary<string, string> s_files = new()
    {
        ["map.bin"] = "the map",
        ["units.bin"] = "the units",
        ["sounds/horn.bin"] = "a horn",
    };

    /// <summary>The server's index and its files under "dat/" and "res/adr/" of the update set's folder.</summary>
    private static UpdateSetServer Serve(string index, IReadOnlyDictionary<string, string>? files = null)
    {
        var indexBytes = Encoding.UTF8.GetBytes(index);
        var set = new Dictionary<string, byte[]> { ["dat/" + LoadManager.INDEX_FILE] = indexBytes };
        foreach (var (name, text) in files ?? s_files)
            set["res/adr/" + name] = Encoding.UTF8.GetBytes(text);
        // the index is signed over the files it names, as the packer signs it
        var named = ((JsonObject)JsonNode.Parse(index)!["res"]!).Select(m => m.Key)
            .ToDictionary(n => n, n => set.GetValueOrDefault("res/adr/" + n) ?? [], StringComparer.Ordinal);
        set["dat/" + LoadManager.INDEX_FILE + ".sig"] = TestSigning.SignIndex(indexBytes, (int)JsonNode.Parse(index)!["ver"]!, named);
        return UpdateSetServer.Start(set);
    }

    private static string Index(int version, IEnumerable<string> names) =>
        new JsonObject { ["ver"] = version, ["res"] = new JsonObject(names.Select(n => KeyValuePair.Create(n, (JsonNode?)("t-" + n)))) }.ToJsonString();

    private static LoadManager Start(UpdateSetServer server)
    {
        var manager = LoadManager.Instance!;
        manager.rootUrl = server.ContentServerUrl + "Android/" + UpdateSetServer.Version;
        manager.Initialize();
        return manager;
    }

    private static string LocalFile(string name) => PathConfig.resourcesPath + name;

    private static JsonObject LocalIndex() => (JsonObject)JsonNode.Parse(File.ReadAllText(PathConfig.datPth + LoadManager.INDEX_FILE))!;

    /// <summary>"Main" runs in a behaviour the manager added to its own object (the start scene's script runs on the entry object).</summary>
    private static bool MainStarted() => Velmora.Engine.SceneObject.Find(nameof(LoadManager))?.GetComponent<LuaBehaviour>() is not null;

    [Fact]
    public void Every_file_of_the_server_index_is_downloaded_one_after_another_recorded_and_then_Main_starts()
    {
        using var server = Serve(Index(7, s_files.Keys));
        using var run = new ShellRun();

        var manager = Start(server);
        run.StepUntil(() => MainStarted(), "the load manager to start Main");

        Assert.All(s_files, f => Assert.Equal(f.Value, File.ReadAllText(LocalFile(f.Key))));
        var index = LocalIndex();
        Assert.Equal(7, (int)index["ver"]!);
        Assert.All(s_files.Keys, n => Assert.Equal("t-" + n, (string)index["res"]![n]!));
        Assert.Equal((3, 3, 7), (manager.updateCount, manager.finishCount, manager.resVersion));
        Assert.False(File.Exists(PathConfig.datPth + LoadManager.INDEX_FILE + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_file_whose_text_is_unchanged_is_fetched_again_when_its_copy_is_missing()
    {
        using var server = Serve(Index(2, s_files.Keys));
        using var run = new ShellRun();
        Directory.CreateDirectory(Path.Combine(TestFolders.PersistentPath, "dat"));
        File.WriteAllText(Path.Combine(TestFolders.PersistentPath, "dat", LoadManager.INDEX_FILE), Index(2, s_files.Keys));
        Directory.CreateDirectory(Path.Combine(TestFolders.PersistentPath, "res", "adr", "sounds"));
        foreach (var (name, text) in s_files.Where(f => f.Key != "units.bin"))
            File.WriteAllText(Path.Combine(TestFolders.PersistentPath, "res", "adr", name), text);

        var manager = Start(server);
        run.StepUntil(() => MainStarted(), "the load manager to start Main");

        Assert.Equal(1, manager.updateCount);
        Assert.Equal("the units", File.ReadAllText(LocalFile("units.bin")));
    }

    [Fact]
    public void An_index_without_files_starts_Main_at_once_and_the_manager_goes()
    {
        using var server = Serve("{\"ver\":1,\"res\":{}}", new Dictionary<string, string>());
        using var run = new ShellRun();

        Start(server);
        run.StepUntil(() => MainStarted(), "the load manager to start Main");
        run.Step();

        Assert.Null(LoadManager.Instance);
    }

    [Fact]
    public void A_file_name_that_would_leave_the_resource_folder_is_refused_and_nothing_is_written_outside()
    {
        string[] names = ["../../escaped.bin", "/abs.bin", "back\\slash.bin", "C:drive.bin", "map.bin"];
        using var server = Serve(Index(3, names), new Dictionary<string, string> { ["map.bin"] = "the map" });
        using var run = new ShellRun();

        Start(server);
        run.StepUntil(() => MainStarted(), "the load manager to start Main");

        Assert.Equal("the map", File.ReadAllText(LocalFile("map.bin")));
        Assert.False(File.Exists(Path.Combine(TestFolders.PersistentPath, "escaped.bin")));
        Assert.False(File.Exists(Path.Combine(TestFolders.Root, "escaped.bin")));
        foreach (var name in names[..^1])
            Assert.Contains(run.Logs.Shell, l => l.Contains("names the file \"" + name + "\", which is refused", StringComparison.Ordinal));
    }
}
