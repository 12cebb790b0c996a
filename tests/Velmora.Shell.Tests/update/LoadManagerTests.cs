/*
 * Runs the load manager against a local update server and checks what it installs, what it refuses
 * and when it starts Main. Serve writes an index and its files into the server's folder and Sign
 * signs them; Start then points the manager at that server and initializes it. Each test steps the
 * shell until MainStarted, a refusal or a dialog appears, and compares the device's files and
 * index with what was served. Refusal cases live in a table keyed by name, each pairing an action
 * that spoils the setup with words the reason must contain.
 */
using System.Text;
using System.Text.Json.Nodes;
using Res.Trust;
using Velmora.DevServer.Faults;
using Velmora.Engine;
using Velmora.Pack.Signing;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Update;

public sealed class LoadManagerTests
{
    /// <summary>
    /// Names are relative to the resource folder. The one with a slash makes the manager create a
    /// subfolder on the device.
    /// </summary>
    private static readonly Dictionary<string, string> s_files = new()
    {
        ["map.bin"] = "the map",
        ["units.bin"] = "the units",
        ["sounds/horn.bin"] = "a horn",
    };

    private static string IndexPath => "dat/" + LoadManager.INDEX_FILE;

    private static string SignaturePath => IndexPath + SignatureFile.Suffix;

    /// <summary>
    /// Created for this test run and not given to the client, so a signature made with it is well
    /// formed but comes from an unknown key.
    /// </summary>
    private static SigningKey OtherKey { get; } = SigningKey.Create();

    /// <summary>How each case spoils the server or the device, and the words its refusal must give.</summary>
    private static readonly Dictionary<string, (Action<UpdateSetServer> Spoil, string Reason)> s_refusals = new()
    {
        // the switch changes the index's first digit, its version
        ["forged index"] = (s => s.Faults.Set(new Fault { Kind = FaultKind.ForgedList, Path = UpdateSetServer.PathOf(IndexPath) }), "signs the list of version 7, but"),
        ["index changed by one byte after signing"] = (s => File.WriteAllText(Path.Combine(s.SetFolder, IndexPath), Index(7, s_files.Keys).Replace("t-map.bin", "t-map.bim", StringComparison.Ordinal)),
            "is not the list its signature signs"),
        ["forged signature"] = (s => s.Faults.Set(new Fault { Kind = FaultKind.ForgedSignature, Path = UpdateSetServer.PathOf(SignaturePath) }), "its signature is not the key"),
        ["unsigned index"] = (s => File.Delete(Path.Combine(s.SetFolder, SignaturePath)), "has no signature file"),
        ["index signed by an unknown key"] = (s => Sign(s, key: OtherKey), "which this client does not trust"),
        ["index over the size cap"] = (s => s.Faults.Set(new Fault { Kind = FaultKind.HugeList, HugeBytes = 32L << 20, Path = UpdateSetServer.PathOf(IndexPath) }), "the cap for list files, MaxListBytes"),
        ["index older than the one on this device"] = (_ => WriteLocalIndex(Index(9, s_files.Keys)), "is of version 7, older than the 9 on this device"),
        ["a file whose SHA-256 differs from the signed one"] = (s => Sign(s, signed: new Dictionary<string, string>(s_files) { ["units.bin"] = "what the studio signed" }), "units.bin: its SHA-256"),
    };

    /// <summary>
    /// Passes only the names to the theory. The test looks up the action and the reason by name, so
    /// each case shows under a readable name.
    /// </summary>
    public static TheoryData<string> Refusals => [.. s_refusals.Keys];

    /// <summary>The server's index and its files under "dat/" and "res/adr/" of the update set's folder.</summary>
    private static UpdateSetServer Serve(string index, IReadOnlyDictionary<string, string>? files = null)
    {
        var set = new Dictionary<string, byte[]> { [IndexPath] = Encoding.UTF8.GetBytes(index) };
        foreach (var (name, text) in files ?? s_files)
            set["res/adr/" + name] = Encoding.UTF8.GetBytes(text);
        var server = UpdateSetServer.Start(set);
        // Signing comes after the start because Sign reads the index and the files back from the
        // server's folder.
        Sign(server);
        return server;
    }

    /// <summary>
    /// Signs the served index over the files it names, as the packer signs it: by the test key over the served
    /// files unless <paramref name="key"/> or the texts the signature vouches for (<paramref name="signed"/>) say otherwise.
    /// </summary>
    private static void Sign(UpdateSetServer server, SigningKey? key = null, IReadOnlyDictionary<string, string>? signed = null)
    {
        // The signature covers the exact bytes on disk, so the index is read raw and parsed only
        // to find its version and names.
        var indexBytes = File.ReadAllBytes(Path.Combine(server.SetFolder, IndexPath));
        var index = JsonNode.Parse(indexBytes)!;
        // For each name the signed bytes are the override text if there is one, else the served
        // file, else nothing. With units.bin overridden, the signature holds the hash of "what the
        // studio signed" while the server still sends "the units". The empty fallback lets an
        // index with names such as "../../escaped.bin", which have no served file, be signed all
        // the same.
        var named = ((JsonObject)index["res"]!).Select(m => m.Key).ToDictionary(n => n, n => signed?.TryGetValue(n, out var text) == true
            ? Encoding.UTF8.GetBytes(text)
            : File.Exists(Path.Combine(server.SetFolder, "res", "adr", n)) ? File.ReadAllBytes(Path.Combine(server.SetFolder, "res", "adr", n)) : [], StringComparer.Ordinal);
        File.WriteAllBytes(Path.Combine(server.SetFolder, SignaturePath), TestSigning.SignIndex(indexBytes, (int)index["ver"]!, named, key));
    }

    /// <summary>
    /// Gives the device an index as if an earlier update had installed it, so it has to be called
    /// before Start.
    /// </summary>
    private static void WriteLocalIndex(string index)
    {
        Directory.CreateDirectory(Path.Combine(TestFolders.PersistentPath, "dat"));
        File.WriteAllText(Path.Combine(TestFolders.PersistentPath, "dat", LoadManager.INDEX_FILE), index);
    }

    /// <summary>The update screens up now.</summary>
    private static List<AssetLoad> Screens()
    {
        var screens = new List<AssetLoad>();
        SceneObject.FindObjectsOfType(screens);
        return screens;
    }

    /// <summary>The update screen's dialog the load manager shows, when it shows one.</summary>
    private static AssetLoad? Dialog() => Screens().FirstOrDefault(s => s.tips?.ActiveSelf == true);

    /// <summary>
    /// Each name maps to "t-" plus itself, the text the manager compares to see whether a file
    /// changed. Index(2, ["map.bin"]) gives {"ver":2,"res":{"map.bin":"t-map.bin"}}.
    /// </summary>
    private static string Index(int version, IEnumerable<string> names) =>
        new JsonObject { ["ver"] = version, ["res"] = new JsonObject(names.Select(n => KeyValuePair.Create(n, (JsonNode?)("t-" + n)))) }.ToJsonString();

    private static LoadManager Start(UpdateSetServer server)
    {
        var manager = LoadManager.Instance!;
        // The root address must be set before Initialize, which begins the work that uses it.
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
        // Nothing was on the device, so all three files count as updates, all three finish, and
        // the version becomes the index's 7.
        Assert.Equal((3, 3, 7), (manager.updateCount, manager.finishCount, manager.resVersion));
        // The index is written under a temporary name first; none may be left once it is in place.
        Assert.False(File.Exists(PathConfig.datPth + LoadManager.INDEX_FILE + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_file_whose_text_is_unchanged_is_fetched_again_when_its_copy_is_missing()
    {
        using var server = Serve(Index(2, s_files.Keys));
        using var run = new ShellRun();
        // The same version and texts as on the server, so a comparison of the two indexes alone
        // would find nothing to fetch.
        WriteLocalIndex(Index(2, s_files.Keys));
        Directory.CreateDirectory(Path.Combine(TestFolders.PersistentPath, "res", "adr", "sounds"));
        // Puts every copy but units.bin in place, which makes the missing file the only reason for
        // a download and the expected count 1.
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
        // MainStarted finds the manager's object by name, so the object still exists at that
        // moment. One more step lets it go before Instance is read.
        run.Step();

        Assert.Null(LoadManager.Instance);
    }

    [Fact]
    public void A_file_name_that_would_leave_the_resource_folder_is_refused_and_nothing_is_written_outside()
    {
        // Four names that could leave the folder, by climbing, by a root, by a backslash and by a
        // drive, and one good name. The index is properly signed, so the refusals come from the
        // names alone, and map.bin shows that the rest still installs.
        string[] names = ["../../escaped.bin", "/abs.bin", "back\\slash.bin", "C:drive.bin", "map.bin"];
        using var server = Serve(Index(3, names), new Dictionary<string, string> { ["map.bin"] = "the map" });
        using var run = new ShellRun();

        Start(server);
        run.StepUntil(() => MainStarted(), "the load manager to start Main");

        Assert.Equal("the map", File.ReadAllText(LocalFile("map.bin")));
        // Two levels up from res/adr is the persistent folder itself, where "../../escaped.bin"
        // would land. The test root is checked as well.
        Assert.False(File.Exists(Path.Combine(TestFolders.PersistentPath, "escaped.bin")));
        Assert.False(File.Exists(Path.Combine(TestFolders.Root, "escaped.bin")));
        // The range leaves out the last name, map.bin, which is the accepted one.
        foreach (var name in names[..^1])
            Assert.Contains(run.Logs.Shell, l => l.Contains("names the file \"" + name + "\", which is refused", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_index_or_file_not_as_signed_is_refused_with_its_reason_and_the_dialog_and_nothing_of_it_is_installed(string fault)
    {
        var (spoil, reason) = s_refusals[fault];
        using var server = Serve(Index(7, s_files.Keys));
        using var run = new ShellRun();
        // Most cases change the server, but one writes an index of version 9 to the device, so
        // this has to come before Start.
        spoil(server);
        // Screens already up are noted so that Except leaves only those the manager adds.
        var before = Screens();

        var manager = Start(server);
        run.StepUntil(() => manager.Refusal is not null, "the refusal", timeoutSeconds: 30);
        run.Step();

        // The refusal is also the failure message, so a wrong reason shows in the test output.
        Assert.True(manager.Refusal!.Contains(reason, StringComparison.Ordinal), manager.Refusal);
        Assert.Contains(run.Logs.Shell, l => l.Contains("Refused: ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.False(MainStarted());
        // what was refused replaced nothing: the refused file is not on this device, and the server's index was not taken
        Assert.False(File.Exists(LocalFile("units.bin")));
        // A download that was refused must not leave its temporary file behind in any folder.
        Assert.Empty(Directory.EnumerateFiles(TestFolders.PersistentPath, "*" + PathConfig.TEMP_EXTENSION, SearchOption.AllDirectories));
        // A device without an index counts as version 0. In the case of the older index the device
        // keeps its 9, so the check is for "not 7" and not for a missing file.
        Assert.NotEqual(7, File.Exists(PathConfig.datPth + LoadManager.INDEX_FILE) ? (int)LocalIndex()["ver"]! : 0);
        // the dialog, on the one screen the manager put up, says the content could not be verified and offers the files on this device
        var dialog = Assert.Single(Screens().Except(before));
        Assert.True(dialog.tips!.ActiveSelf);
        Assert.Equal(dialog.GetInfoString(AssetLoad.UnverifiedTextId), dialog.infoContent!.Value);
        Assert.True(dialog.btnTipPlayOn!.SceneObject.ActiveSelf);

        // Playing on accepts the files already on the device: Main starts within one step and the
        // manager's screen goes.
        dialog.btnTipPlayOn.OnClick.Invoke();
        run.Step();
        Assert.True(MainStarted());
        Assert.Empty(Screens().Except(before));
    }

    [Fact]
    public void A_retry_after_a_refusal_fetches_the_index_again_and_installs_it_once_it_checks_out()
    {
        using var server = Serve(Index(7, s_files.Keys));
        using var run = new ShellRun();
        // Only the first answer for the index is forged, so the retry receives the properly signed
        // one.
        server.Faults.Set(new Fault { Kind = FaultKind.ForgedList, Path = UpdateSetServer.PathOf(IndexPath), Times = 1 });
        var before = Screens();

        var manager = Start(server);
        run.StepUntil(() => Dialog() is not null, "the refusal's dialog", timeoutSeconds: 30);
        // On this dialog the sure button is the retry; playing on has a button of its own.
        Dialog()!.btnTipSure!.OnClick.Invoke();
        run.StepUntil(() => MainStarted(), "the load manager to start Main");
        run.Step();

        // The retry must clear the old reason, or the manager would still count as refused after a
        // good install.
        Assert.Null(manager.Refusal);
        Assert.All(s_files, f => Assert.Equal(f.Value, File.ReadAllText(LocalFile(f.Key))));
        Assert.Equal(7, (int)LocalIndex()["ver"]!);
        // the refusal's screen went with the retry: the download's is the only one the manager put up
        Assert.Single(Screens().Except(before));
    }
}
