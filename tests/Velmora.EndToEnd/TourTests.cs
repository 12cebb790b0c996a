/*
 * Plays the demo game headless inside the test process and judges it by its log lines, screen
 * texts, stored rows and exit code. Tests that need an update set go through WithTheUpdateSet,
 * which packs and installs the content, starts the update services and passes adjusted settings to
 * a callback; the callback starts a GameHost and steps its frames. The log recorder is created
 * before the host so that it also holds the start-up lines. The package lies at one shared path,
 * so it has to stay in place until the host is disposed and is removed afterwards.
 */
using System.Diagnostics;
using System.Text.Json;
using AppStateMachine;
using Velmora.DevServer;
using Velmora.DevServer.Game;
using Velmora.DevServer.Protocol;
using Velmora.EndToEnd.Infrastructure;
using Velmora.Engine;
using Velmora.Hosting;
using Velmora.Pack;
using Velmora.Settings;

namespace Velmora.EndToEnd;

/// <summary>
/// The demo game through the executable's composition with its embedded services: the unattended tour
/// (update, login, map, march, battle, mail, restart, mail) and a game server that goes away mid-game.
/// </summary>
public sealed partial class TourTests
{
    /// <summary>
    /// The login name as the first screen shows it, the server lists it and stored rows carry it in
    /// playerPK. The reconnect test also spells it out inside an expected log line, so the two must
    /// change together.
    /// </summary>
    private const string Player = "Warden";
    /// <summary>
    /// Wall-clock time for a whole tour. With a sleep of about 15 ms per frame, 90 s leaves room
    /// for at most some 6000 frames.
    /// </summary>
    private static readonly TimeSpan s_tourLimit = TimeSpan.FromSeconds(90);
    /// <summary>
    /// Applies to each single start or stop of a service, not to the play itself.
    /// </summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// PlayTheTour looks these up in the log and wants them at rising positions, so the order here
    /// is part of the check.
    /// </summary>
    private static readonly string[] s_steps =
    [
        "Tour: step 1 login ok", "Tour: step 2 map ok", "Tour: step 3 march ok", "Tour: step 4 battle ok",
        "Tour: step 5 mail ok", "Tour: step 6 restart ok", "Tour: step 7 login after the restart ok",
        "Tour: step 8 mail after the restart ok", "Tour: done",
    ];

    /// <summary>
    /// The tour runs to its end inside the callback, and its host is disposed before the checks
    /// below begin. They therefore read what the run left behind: the store, the recorded input and
    /// the log.
    /// </summary>
    [Fact]
    public void The_tour_plays_the_game_through_a_restart_and_quits_with_success_the_mail_kept_in_the_store()
    {
        using var data = new TempFolder();
        using var battles = new TempFolder();
        using var log = new EngineLogRecorder();
        WithTheUpdateSet(data.Path, settings => settings with { RecordBattles = battles.Path }, settings => PlayTheTour(data.Path, settings, log));

        // the stored battle carries the final state hash, and a replay of the recorded input comes to it
        var stored = GameScreens.Rows<SLGTypeData>(data.Path).First(r => r.playerPK == Player && r.DataType == "BattleRecord");
        // GetProperty throws when a name is missing, so a change to the layout of the stored
        // record fails here and not with a misleading hash comparison.
        string storedHash = JsonDocument.Parse(stored.Data!).RootElement.GetProperty("outcome").GetProperty("hash").GetString()!;
        // The first file by ordinal name is paired with the first stored row. That works because
        // the tour has one battle step; with more battles the two would have to be matched up.
        string recorded = Directory.GetFiles(battles.Path, BattleRecorder.FilePrefix + "*" + BattleRecorder.FileExtension).Order(StringComparer.Ordinal).First();
        Assert.Equal(storedHash, ReplayedHash(recorded));
        // The same hash has to turn up in three places: the stored record, the replay and the log
        // of the running game.
        Assert.Contains(log.Messages, m => m.Contains("state hash " + storedHash, StringComparison.Ordinal));
    }

    /// <summary>
    /// Simulates the battle again from the recorded input alone, with no host or screen, and calls
    /// Update until the battle reports its end.
    /// </summary>
    private static string ReplayedHash(string inputFile)
    {
        BattleInput input;
        using (var file = File.OpenRead(inputFile))
            input = BattleInput.Read(file);
        // Disposed only when the method returns, so the battle is created, run and hashed while
        // the input's own tables are in use.
        using var tables = input.UseData();
        var battle = input.CreateBattle();
        battle.StartSimulate();
        while (!battle.IsBattleFinish())
            battle.Update();
        return battle.GetStateHashText();
    }

    /// <summary>
    /// Two runs share one data folder. The first installs the content from working services; the
    /// second gets dead addresses, so the version it reports has to come from what the first one
    /// left in that folder.
    /// </summary>
    [Fact]
    public void With_the_update_servers_down_the_tour_plays_on_with_the_content_an_earlier_run_installed()
    {
        using var data = new TempFolder();
        using var log = new EngineLogRecorder();
        // an earlier run brought the content up to date
        WithTheUpdateSet(data.Path, settings => settings with { Tour = false, Yes = true }, settings =>
        {
            // With Tour off the game does not play itself to an end, so the frames stop at the log
            // line instead. The host is disposed on leaving the callback, before the second run
            // opens the same folder.
            using var before = GameHost.Start(settings, new HeadlessBackend(), new ManualClock());
            Frames.StepUntil(before, () => log.IndexOf("ContentUpdate: content 5.0.301 is current") >= 0, log, "the first run's update");
        });
        // WithTheUpdateSet still starts its own services for this run, but both addresses are
        // replaced with one where nothing listens, so the game can't reach them.
        var down = LoopbackPort.ClosedUrl();
        WithTheUpdateSet(data.Path, settings => settings with
        {
            Deployment = settings.Deployment with { UpdateHost = down, ContentServer = down },
        }, settings =>
        {
            using var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock());
            StepUntilQuit(host, s_tourLimit);

            Assert.True(host.Player.HasQuit, "the tour did not end");
            Assert.Equal(0, host.Player.ExitCode);
            // Either no update manager is left or it did not end in success; success would mean
            // that the run had reached a server after all.
            Assert.True(UpdateManager.Instance is null || !UpdateManager.Instance.GetUpdateStateEnum.Equals(UpdateStateEnum.Success));
            Assert.Contains(log.Messages, m => m.Contains("the game goes on with the content on this device, version 5.0.301", StringComparison.Ordinal));
            Assert.Contains("Tour: done", log.Messages);
        });
    }

    /// <summary>
    /// Only the game server is out of reach. The update services work, so the failure belongs to
    /// the login step and not to the update before it.
    /// </summary>
    [Fact]
    public void A_tour_whose_game_server_is_down_quits_with_failure_naming_the_step()
    {
        using var data = new TempFolder();
        using var log = new EngineLogRecorder();
        // A game server is addressed as host and port, while the update addresses are URLs.
        string nowhere = "127.0.0.1:" + LoopbackPort.Closed();
        WithTheUpdateSet(data.Path, settings => WithGameServer(settings, nowhere), settings =>
        {
            PlayTheFailingTour(settings);
            Assert.Contains("Tour: step 1 login failed: the game server cannot be reached", log.Messages);
            Assert.DoesNotContain("Tour: done", log.Messages);
        });
    }

    /// <summary>
    /// Runs the game on the demo content's package with its update set served by an update host and content
    /// server of the test's own (the package lies where the test run's shell reads it); the game server and
    /// the crash endpoint are the executable's embedded ones unless the settings give them.
    /// </summary>
    private static void WithTheUpdateSet(string dataFolder, Func<LaunchSettings, LaunchSettings> adjust, Action<LaunchSettings> run)
    {
        // Declared first and so deleted last: the content server reads its files from this folder
        // until the finally block has stopped it.
        using var scratch = new TempFolder();
        // Signed with the test key, whose public half the settings below name as trusted; the two
        // must stay a pair.
        var pack = ContentPacker.Pack(RepositoryContent.Find() ?? throw new DirectoryNotFoundException("no content/ above the tests"), scratch.File("pack"), signing: TestKey.Signing);
        File.Copy(pack.PackagePath, InstalledPackage.Path, overwrite: true);
        var updates = Waits.Within(DevServices.StartAsync(new DevServicesOptions { RunCrashEndpoint = false, RunGameServer = false, ContentFolder = pack.OutDir }), s_patience);
        // Given lists the deployment settings that count as supplied and goes together with the
        // values in Deployment. GameServer is missing from both, which leaves the embedded server
        // in charge.
        var settings = new LaunchSettings
        {
            Headless = true, Data = dataFolder, LogLevel = LogType.Warning, Package = InstalledPackage.Path, TrustedKeys = TestKey.PublicPath, Tour = true,
            Deployment = new DeploymentSettings { UpdateHost = updates.UpdateHostUrl!.ToString(), ContentServer = updates.ContentServerUrl!.ToString() },
            Given = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { nameof(DeploymentSettings.UpdateHost), nameof(DeploymentSettings.ContentServer) },
        };
        try
        {
            // The test's adjustments come last and so win over the defaults above. The callback
            // has to dispose its host before it returns, because the services and the package go
            // away right after.
            run(adjust(settings));
        }
        finally
        {
            Waits.Within(updates.StopAsync(), s_patience);
            InstalledPackage.Remove();
        }
    }

    /// <summary>The settings with a game server of the test's own: no embedded one starts.</summary>
    private static LaunchSettings WithGameServer(LaunchSettings settings, string address) => settings with
    {
        Deployment = settings.Deployment with { GameServer = address },
        Given = new HashSet<string>(settings.Given, StringComparer.OrdinalIgnoreCase) { nameof(DeploymentSettings.GameServer) },
    };

    /// <summary>Runs the tour to its end, which is a failure (exit code 1).</summary>
    private static void PlayTheFailingTour(LaunchSettings settings)
    {
        using var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock());
        StepUntilQuit(host, s_tourLimit);
        // Checked before the exit code, so a tour that ran out of time is not mistaken for one
        // that ended with the wrong code.
        Assert.True(host.Player.HasQuit);
        Assert.Equal(1, host.Player.ExitCode);
    }

    /// <summary>Runs the game's frames, a little slower than real time, until it quits or <paramref name="limit"/> is up; <paramref name="eachFrame"/> runs before each frame.</summary>
    private static void StepUntilQuit(GameHost host, TimeSpan limit, Action? eachFrame = null)
    {
        // Running out of time is not an error here: the loop just ends, so callers must check
        // HasQuit themselves.
        var clock = Stopwatch.StartNew();
        while (!host.Player.HasQuit && clock.Elapsed < limit)
        {
            eachFrame?.Invoke();
            // Each frame is given a fixed 1/30 s, about 33 ms, however long it really took. The
            // sleep leaves real time for the servers and sockets that work beside the frames.
            host.Player.Step(1 / 30.0);
            Thread.Sleep(15);
        }
    }

    /// <summary>
    /// Plays the tour and checks the screens along the way. A log handler compares each line with
    /// the prefixes from ScreenChecks and runs the matching check on the spot; the results are
    /// collected and judged after the game has quit.
    /// </summary>
    private static void PlayTheTour(string dataFolder, LaunchSettings settings, EngineLogRecorder log)
    {
        using var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock());
        // each screen is looked at the moment the tour is about to press on it, while it is still up
        var problems = new List<string>();
        // Holds a line for each check that passed, repeats included, so that a check which never
        // ran shows up in the count.
        var looked = new List<string>();
        // Runs inside the game's own log call, where a thrown assertion would land in game code.
        // Failed assertions, and the null references that a missing screen object causes, are
        // therefore kept for later; other exceptions pass through.
        void Look(string line, Action check)
        {
            try
            {
                check();
                looked.Add(line);
            }
            catch (Exception e) when (e is Xunit.Sdk.XunitException or NullReferenceException)
            {
                problems.Add($"at '{line}': {e.Message}");
            }
        }
        // Built before the first frame, but each check reads the screens and the store only when
        // its line arrives.
        var checks = ScreenChecks(dataFolder, host);
        void OnLine(string condition, string stackTrace, LogType type)
        {
            foreach (var (prefix, check) in checks)
            {
                if (condition.StartsWith(prefix, StringComparison.Ordinal))
                    Look(condition, check);
            }
        }
        EngineLog.LogMessageReceived += OnLine;
        try
        {
            StepUntilQuit(host, s_tourLimit);
        }
        finally
        {
            // The event is static and would otherwise keep calling this handler, with its disposed
            // host, during later tests.
            EngineLog.LogMessageReceived -= OnLine;
        }

        string tourLog = string.Join('\n', log.Messages.Where(m => m.StartsWith("Tour:", StringComparison.Ordinal)));
        Assert.True(host.Player.HasQuit, $"the tour did not end in {s_tourLimit}:\n{tourLog}\nlast lines:\n{string.Join('\n', log.Messages.TakeLast(40))}");
        Assert.Equal(0, host.Player.ExitCode);
        var positions = s_steps.Select(log.IndexOf).ToArray();
        // Each step must be present and the positions already sorted: 3, 9, 7 would fail because
        // sorting gives 3, 7, 9.
        Assert.True(positions.All(p => p >= 0) && positions.SequenceEqual(positions.Order()), tourLog);
        // Comes before the counts, so a failed check is reported with its own message and not as a
        // wrong total.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // the login screen and the mailbox are looked at before and after the restart
        Assert.Equal(checks.Count + 2, looked.Count);
        // Six checks with two of them run twice make 8 passes; these two lines pin down which ones
        // were repeated.
        Assert.Equal(2, looked.Count(l => l.StartsWith("Tour: pressing FirstScreen/", StringComparison.Ordinal)));
        Assert.Equal(2, looked.Count(l => l.StartsWith("Tour: pressing MailScreen/", StringComparison.Ordinal)));
        // after the restart the store still holds the battle and its mail
        Assert.Contains(GameScreens.Rows<SLGTypeData>(dataFolder), r => r.playerPK == Player && r.DataType == "BattleRecord");
        Assert.True(GameScreens.Rows<SLGEmailData>(dataFolder).Count(m => m.playerPK == Player) >= 2);
        // A script error fails the test even if each step reported ok.
        Assert.DoesNotContain(log.Messages, m => m.Contains("LuaScriptException", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs the start of a tour log line with what must hold at that moment. The expected total
    /// follows the list's length, but a new entry whose line appears both before and after the
    /// restart also needs the fixed 2 in PlayTheTour raised.
    /// </summary>
    private static List<(string Prefix, Action Check)> ScreenChecks(string dataFolder, GameHost host) =>
    [
        ("Tour: pressing FirstScreen/Card/Login", () =>
        {
            var texts = GameScreens.Texts("FirstScreen");
            Assert.Contains(GameScreens.Localized(4015), texts);
            Assert.Contains(Player, texts);
            // the update set's version and news: the update ran before the login
            Assert.Contains(GameScreens.Localized(9007, "5.0.301"), texts);
            Assert.NotEmpty(GameScreens.Texts("FirstScreen/News"));
        }),
        ("Tour: step 1 login ok", () =>
        {
            // Both sides must agree on the login: the client has entered its gaming state and the
            // embedded server lists the player.
            Assert.IsType<AppStateGaming>(GameStart.Instance!.GetCurrent());
            Assert.Contains(Player, host.Services.GameServer!.LoggedInPlayers);
        }),
        ("Tour: pressing MapScreen/Selection/March", () =>
        {
            // Unit types are told apart by number here: 1 has city images, 5 the kingdom image,
            // and 2 are the camps the tour marches on.
            var units = WorldMapManager.GetInstance()!.unitDataDic.Values.ToList();
            Assert.True(units.Count >= 30, $"{units.Count} units on the map");
            Assert.Contains(units, u => u.unitType == 1 && u.imgString.StartsWith("city_", StringComparison.Ordinal));
            Assert.Contains(units, u => u.unitType == 5 && u.imgString == "kingdom_0");
            var camps = units.Where(u => u.unitType == 2).ToList();
            Assert.NotEmpty(camps);
            // the camps on the screen are animated figures
            Assert.Contains(camps, c => WorldMapManager.GetInstance()!.GetUnitView(c.tileID) is { } view && view.SceneObject.GetComponentInChildren<SpriteFrameAnimation>() is not null);
            var card = GameScreens.Texts("MapScreen/Selection");
            Assert.Contains(GameScreens.Localized(3003), card);
            // The card may show any camp on the map, so the test does not depend on which one the
            // tour picked.
            Assert.Contains(card, t => camps.Any(c => c.name == t));
        }),
        ("Tour: pressing BattleScreen/Result/Continue", () =>
        {
            var groups = GameScreens.Find("BattleScreen/Groups")!;
            // Takes the names of the direct children only; their prefixes show that both sides
            // have blocks on the field.
            var blocks = Enumerable.Range(0, groups.Transform.ChildCount).Select(i => groups.Transform.GetChild(i).SceneObject.Name).ToList();
            Assert.Contains(blocks, b => b.StartsWith("blue_", StringComparison.Ordinal));
            Assert.Contains(blocks, b => b.StartsWith("red_", StringComparison.Ordinal));
            var result = GameScreens.Texts("BattleScreen/Result");
            // Either result text will do, as the test does not fix who wins.
            Assert.True(result.Contains(GameScreens.Localized(7001)) || result.Contains(GameScreens.Localized(7002)), string.Join(", ", result));
            // The record must be in the store by the time the result is shown, before Continue is
            // pressed.
            Assert.Contains(GameScreens.Rows<SLGTypeData>(dataFolder), r => r.playerPK == Player && r.DataType == "BattleRecord");
        }),
        ("Tour: pressing MailScreen/Window/Back", () =>
        {
            // the battle's mail with what the player's own replay came to: only the local store knows that
            string replay = GameScreens.Localized(8009, "");
            Assert.Contains(GameScreens.Texts("MailScreen"), t => t.StartsWith(replay, StringComparison.Ordinal));
            Assert.True(GameScreens.Rows<SLGEmailData>(dataFolder).Count(m => m.playerPK == Player) >= 2);
        }),
        ("Tour: pressing SettingsScreen/Window/ReStart", () =>
        {
            var texts = GameScreens.Texts("SettingsScreen");
            Assert.Contains(GameScreens.Localized(9003), texts);
            Assert.Contains(GameScreens.Localized(9001), texts);
            Assert.Contains(GameScreens.Localized(9013), texts);
        }),
    ];

    /// <summary>
    /// One host stays up throughout while its embedded server is stopped and another takes its
    /// place. There is no tour here: the test clicks the buttons itself and waits for each effect
    /// before the next click.
    /// </summary>
    [Fact]
    public void A_game_server_that_stops_is_reported_and_reconnecting_once_it_is_back_logs_in_again()
    {
        using var data = new TempFolder();
        using var log = new EngineLogRecorder();
        InstalledPackage.PackFolder(RepositoryContent.Find() ?? throw new DirectoryNotFoundException("no content/ above the tests"));
        var settings = new LaunchSettings { Headless = true, Data = data.Path, LogLevel = LogType.Warning, Package = InstalledPackage.Path, TrustedKeys = TestKey.PublicPath };
        // Declared outside the try so that the finally block can stop it; it stays null if the
        // test fails before the restart. The host, declared inside, is disposed before that.
        GameServer? restarted = null;
        try
        {
            using var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock());
            Frames.StepUntil(host, () => GameScreens.Find("FirstScreen/Card/Login") is not null, log, "login screen");
            Pointer.Click(host.Player, GameScreens.Find("FirstScreen/Card/Login")!.RectTransform!);
            // While there is no map manager the count is null, and null > 0 is false, so the wait
            // simply goes on.
            Frames.StepUntil(host, () => WorldMapManager.GetInstance()?.unitDataDic.Count > 0, log, "units on the map");

            var server = host.Services.GameServer!;
            // Read while the server is still up, because the replacement must listen on the same
            // port for the client's reconnect to find it.
            int port = server.EndPoint.Port;
            Waits.Within(server.StopAsync(), s_patience);
            Frames.StepUntil(host, () => GameScreens.Texts("ConnectionNotice").Contains(GameScreens.Localized(11008)), log, "notice of the lost connection");
            // The notice lies over the map; losing the connection must not throw the player out of
            // it.
            Assert.NotNull(GameScreens.Find("MapScreen"));

            // while the server is away, a reconnect says it cannot be reached and may be tried again
            Pointer.Click(host.Player, GameScreens.Find("ConnectionNotice/Window/Reconnect")!.RectTransform!);
            Frames.StepUntil(host, () => GameScreens.Texts("ConnectionNotice").Contains(GameScreens.Localized(4021)), log, "notice that the server is unreachable");
            // The button has to be usable again after the failed attempt, since the next click
            // relies on it.
            Assert.True(GameScreens.Find("ConnectionNotice/Window/Reconnect")!.GetComponent<Button>()!.Interactable);

            restarted = GameServer.Start(ProtocolTable.LoadFromPackage(Application.DataPath), new GameServerOptions { Port = port });
            Pointer.Click(host.Player, GameScreens.Find("ConnectionNotice/Window/Reconnect")!.RectTransform!);
            Frames.StepUntil(host, () => SceneObject.Find("ConnectionNotice") is null, log, "notice taken down");

            // The new server starts with no players of its own, so finding exactly this one proves
            // a fresh login.
            Assert.Equal([Player], restarted.LoggedInPlayers);
            Assert.NotNull(GameScreens.Find("MapScreen"));
            // The unit count can't show the reload below, as the map was already filled before the
            // stop; a second listing line in the log can.
            Assert.Contains(log.Messages, m => m.StartsWith("GameClient: logged in as Warden", StringComparison.Ordinal));
            // the map asks the new server for its units again
            Frames.StepUntil(host, () => log.Messages.Count(m => m.StartsWith("MapScreen: ", StringComparison.Ordinal) && m.EndsWith(" units on the map", StringComparison.Ordinal)) >= 2,
                log, "units listed again");
        }
        finally
        {
            if (restarted is not null)
                Waits.Within(restarted.StopAsync(), s_patience);
            InstalledPackage.Remove();
        }
    }
}
