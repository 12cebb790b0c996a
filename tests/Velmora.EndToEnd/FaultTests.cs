/*
 * Puts a headless game host through failures and checks what the screen, the log and the stored
 * crash reports show. The update tests first run one host against working dev services until the
 * content is current, then start a second on the same data folder with the fault in place, so
 * there is content to fall back on. The crash test instead throws from a component's Update while
 * the first screen is up. Time in the game moves only when a test steps frames, and the package at
 * the shared path is removed in a finally block.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Res;
using Velmora.DevServer;
using Velmora.EndToEnd.Infrastructure;
using Velmora.Engine;
using Velmora.Hosting;
using Velmora.Settings;
using Velmora.Testing;

namespace Velmora.EndToEnd;

/// <summary>Faults met by the executable's composition run headless: the update host down at start, content that cannot be verified, a crash during play.</summary>
public sealed partial class FaultTests
{
    /// <summary>
    /// Recognises the fault in both the log and the report's message. Another log line with this
    /// text would upset the count of three in the crash test.
    /// </summary>
    private const string EngineFaultText = "the engine failed on purpose";

    [Fact]
    public async Task With_the_update_host_down_the_screen_offers_a_retry_and_content_updated_before_still_starts_the_game()
    {
        using var scratch = new TempFolder();
        var pack = UpdateContent.Pack(scratch.Path, bundles: 2, bytes: 4096);
        // Read from the pack's own server list, so the log lines awaited below follow the pack and
        // not a fixed number.
        var serverVersion = UpdateContent.ServerList(pack).AppVersion.ToString();
        InstalledPackage.Install(pack);
        var data = scratch.File("data");
        using var log = new EngineLogRecorder();
        try
        {
            // The services live only for this block. At its end the first host is disposed and
            // then the services, in reverse order of declaration, so the second host finds the
            // updated data folder but no servers.
            await using (var services = await DevServices.StartAsync(new DevServicesOptions { RunCrashEndpoint = false, RunGameServer = false, ContentFolder = pack.OutDir }))
            {
                // a run before this one brought the content up to date
                using var before = GameHost.Start(Settings(data, services.UpdateHostUrl!.ToString(), services.ContentServerUrl!.ToString(), accept: true),
                    new HeadlessBackend(), new ManualClock());
                Frames.StepUntil(before, () => log.IndexOf($"ContentUpdate: content {serverVersion} is current") >= 0, log, "the first run's update");
            }

            // One closed address is given for both the update host and the content server, and the
            // log message checked below must quote it.
            var down = LoopbackPort.ClosedUrl();
            using var host = GameHost.Start(Settings(data, down, down, accept: false), new HeadlessBackend(), new ManualClock());
            // The failed query and the first screen may come in either order, and the checks below
            // need both, so they are awaited together.
            Frames.StepUntil(host, () => UpdateState() == UpdateStateEnum.ConnectUpdateServerFailed && log.IndexOf($"FirstScreen: content {serverVersion}") >= 0,
                log, "the failed host query and the first screen");

            Assert.NotNull(SceneObject.Find("FirstScreen"));
            var screen = UpdateManager.Instance!.GetUpdateTips().assetLoad!;
            Assert.True(screen.tips!.ActiveInHierarchy);
            // The expected text is looked up by its id on the screen itself, so the test pins
            // which message is shown and not its wording.
            Assert.Equal(screen.GetInfoString(11), screen.infoContent!.Value);
            Assert.Contains(log.Messages, m => m.Contains($"更新服务器地址{down}获取失败！", StringComparison.Ordinal));

            // the retry runs the flow again with the addresses it has: the content server is down as well
            Pointer.Click(host.Player, screen.btnTipSure!.SceneObject.RectTransform!);
            Frames.StepUntil(host, () => UpdateState() == UpdateStateEnum.Failed, log, "the retry");

            Assert.True(screen.tips.ActiveInHierarchy);
            Assert.Equal(screen.GetInfoString(5), screen.infoContent.Value);
            // Still a single line after two attempts: the retry did not ask the update host again.
            // It failed further on, which is why the state is now Failed instead of
            // ConnectUpdateServerFailed and the text is 5 instead of 11.
            Assert.Single(log.Messages, m => m.Contains($"更新服务器地址{down}获取失败！", StringComparison.Ordinal));
        }
        finally
        {
            InstalledPackage.Remove();
        }

        // Null while there is no update manager, which equals none of the awaited states, so a
        // wait simply goes on.
        static UpdateStateEnum? UpdateState() => UpdateManager.Instance?.GetUpdateStateEnum;
    }

    [SkippableFact]
    public async Task With_a_read_only_data_folder_the_game_starts_on_the_content_it_has_and_the_update_names_the_folder()
    {
        // The reason why no tmpfs can be used becomes the skip message. Skip.If works by throwing,
        // so the method needs SkippableFact; under a plain Fact the skip would count as a failure.
        Skip.If(Tmpfs.Unavailable is not null, Tmpfs.Unavailable);
        using var scratch = new TempFolder();
        var pack = UpdateContent.Pack(scratch.Path, bundles: 2, bytes: 4096);
        var serverVersion = UpdateContent.ServerList(pack).AppVersion.ToString();
        InstalledPackage.Install(pack);
        var data = scratch.File("data");
        using var log = new EngineLogRecorder();
        try
        {
            // These services stay up for the whole test, so the folder is the only thing wrong in
            // the second run and the retry can succeed.
            await using var services = await DevServices.StartAsync(new DevServicesOptions { RunCrashEndpoint = false, RunGameServer = false, ContentFolder = pack.OutDir });
            var (updateHost, content) = (services.UpdateHostUrl!.ToString(), services.ContentServerUrl!.ToString());
            using (var before = GameHost.Start(Settings(data, updateHost, content, accept: true), new HeadlessBackend(), new ManualClock()))
                Frames.StepUntil(before, () => log.IndexOf($"ContentUpdate: content {serverVersion} is current") >= 0, log, "the first run's update");

            // the bundle folder is fixed on its first use in the process, which may have been an earlier test's
            var folder = ResDefine.DataPath.TrimEnd('/');
            // Set up only after the first host has been disposed, since that run has to write the
            // content. The second host is declared later than the disk and is therefore disposed
            // before it, while the folder is still in place.
            using var disk = Tmpfs.Over(folder, 64 * 1024 * 1024);
            disk.ReadOnly();
            // The recorder also holds the first run's lines. Skipping this many messages keeps a
            // line from that run from satisfying the waits and checks on the second.
            int firstRun = log.Messages.Count;
            using var host = GameHost.Start(Settings(data, updateHost, content, accept: false), new HeadlessBackend(), new ManualClock());
            // The first-screen line has to match a whole message, while the update's line only has
            // to end with the given text, so a prefix before it does no harm.
            Frames.StepUntil(host, () => UpdateState() == UpdateStateEnum.Failed && log.Messages.Skip(firstRun).Contains($"FirstScreen: content {serverVersion}")
                && log.Messages.Skip(firstRun).Any(m => m.EndsWith("更新数据异常:Failed！！---->>>", StringComparison.Ordinal)),
                log, "the update's failure and the first screen");

            // the login screen is there, on the content of the run before, and the dialog says what is wrong
            Assert.NotNull(SceneObject.Find("FirstScreen"));
            var screen = UpdateManager.Instance!.GetUpdateTips().assetLoad!;
            Assert.True(screen.tips!.ActiveInHierarchy);
            // Text 21 contains a {0}. The dialog must have filled it with the bundle folder's
            // path, without the trailing slash.
            Assert.Equal(screen.GetInfoString(21).Replace("{0}", folder, StringComparison.Ordinal), screen.infoContent!.Value);
            Assert.DoesNotContain(log.Messages.Skip(firstRun), m => m.Contains("Exception:", StringComparison.Ordinal));

            // once the folder may be written again, the retry finds the content current
            disk.Writable();
            Pointer.Click(host.Player, screen.btnTipSure!.SceneObject.RectTransform!);
            Frames.StepUntil(host, () => UpdateState() == UpdateStateEnum.Success, log, "the retry");
            Assert.False(screen.tips.ActiveInHierarchy);
        }
        finally
        {
            InstalledPackage.Remove();
        }

        static UpdateStateEnum? UpdateState() => UpdateManager.Instance?.GetUpdateStateEnum;
    }

    [Fact]
    public void An_engine_error_in_play_sends_one_crash_report_and_script_errors_send_none()
    {
        using var data = new TempFolder();
        using var log = new EngineLogRecorder();
        InstalledPackage.PackFolder(RepositoryContent.Find() ?? throw new DirectoryNotFoundException("no content/ above the tests"));
        // No deployment addresses are given, so the host runs its own crash endpoint, and the test
        // can read the received reports from its store.
        var settings = new LaunchSettings { Headless = true, Data = data.Path, LogLevel = LogType.Exception, Package = InstalledPackage.Path, TrustedKeys = TestKey.PublicPath };
        try
        {
            using var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock());
            var reports = host.Services.CrashReports!;
            Frames.StepUntil(host, () => SceneObject.Find("FirstScreen") is not null, log, "the first screen");
            var faulty = new SceneObject("Faulty").AddComponent<FaultyComponent>();

            // the same engine fault frame after frame, with a script error between: one report
            foreach (var fault in (Action[])[EngineFault, ScriptFault, EngineFault, EngineFault, ScriptFault])
            {
                // The component clears Next before running it, so each step raises one fault: five
                // frames give three engine faults and two script errors.
                faulty.Next = fault;
                host.Player.Step(1 / 30.0);
            }
            // The game's line about the upload and the report in the store come from the two ends
            // of the request, so both are awaited.
            Frames.StepUntil(host, () => log.IndexOf("Crash日志上传成功：ok,") >= 0 && Engine(reports).Any(), log, "the crash report");
            // answers still on their way would land in these frames
            for (int i = 0; i < 30; i++)
            {
                // Stepping alone takes hardly any real time. The pauses add up to at least 150 ms
                // (30 times 5 ms) in which an unwanted second report could arrive.
                host.Player.Step(1 / 30.0);
                Thread.Sleep(5);
            }

            // the faults themselves; the report's answer line quotes the report, which names the fault too
            Assert.Equal(3, log.Messages.Count(m => m.Contains(EngineFaultText, StringComparison.Ordinal) && !m.Contains("Crash日志上传", StringComparison.Ordinal)));
            // Shows that both script errors really happened, so the lack of a report for them
            // means something.
            Assert.Equal(2, log.Messages.Count(m => m.Contains("attempt to index a nil value", StringComparison.Ordinal)));
            var report = Assert.Single(Engine(reports));
            Assert.Equal(["type", "datas"], report.EnumerateObject().Select(p => p.Name));
            Assert.Equal("Crash", report.GetProperty("type").GetString());
            var text = ReportText().Match(report.GetProperty("datas").GetString()!);
            Assert.True(text.Success, report.GetProperty("datas").GetString());
            Assert.Equal(UpdateManager.Instance!.GetLocalFilesVersion, text.Groups["version"].Value);
            Assert.Equal(Application.PlatformName, text.Groups["platform"].Value);
            Assert.Equal(DeviceInfo.Model, text.Groups["model"].Value);
            // Three of the five faults were engine faults. The single report has to carry that
            // number, with the script errors left out.
            Assert.Equal("3", text.Groups["count"].Value);
            Assert.Contains(EngineFaultText, text.Groups["message"].Value, StringComparison.Ordinal);
            // the trace as it was, less the build machine's source folders
            Assert.Equal(Regex.Replace(GameStart.CrashInfo, @" in (?:[^\n]*/)?([^/\n]+):line ", " in $1:line "), text.Groups["trace"].Value);
            Assert.DoesNotContain(" in /", text.Groups["trace"].Value, StringComparison.Ordinal);
            // The trace has to begin at the method that threw, not at the code that caught or
            // logged the exception.
            Assert.StartsWith("   at " + typeof(FaultTests).FullName + "." + nameof(EngineFault), text.Groups["trace"].Value, StringComparison.Ordinal);
            // Searches the whole store and not just the engine fault's reports, so a report made
            // from a script error would be found.
            Assert.DoesNotContain(reports.ReadAll(), r => r.GetProperty("datas").GetString()!.Contains(LuaScriptErrors.ConversionStepName, StringComparison.Ordinal));
        }
        finally
        {
            InstalledPackage.Remove();
        }

        // Picks reports by the name of the throwing method. The fault's message does not contain
        // that name, so it is the stack trace that makes a report match.
        static IEnumerable<JsonElement> Engine(Velmora.DevServer.Http.CrashReportStore store) =>
            store.ReadAll().Where(r => r.GetProperty("datas").GetString()!.Contains(nameof(EngineFault), StringComparison.Ordinal));
    }

    /// <summary>
    /// Has to stay a named method: its name in the stack trace selects the report and is expected
    /// in the top frame.
    /// </summary>
    private static void EngineFault() => throw new InvalidOperationException(EngineFaultText);

    /// <summary>
    /// Indexing the nil local makes Lua raise "attempt to index a nil value", the text counted in
    /// the log.
    /// </summary>
    private static void ScriptFault() => LuaBehaviour.luaEnv.DoString("local city = nil\nreturn city.name\n", "Probe");

    /// <summary>
    /// Anchored at both ends, so an added, missing or reordered field fails the match. The message
    /// may not contain a line break and ends at the semicolon before StackTrace. Singleline lets
    /// the trace run over many lines up to the last semicolon.
    /// </summary>
    [GeneratedRegex(@"\AGameVersion:(?<version>[^;]*);Platform:(?<platform>[^;]*);WifiState:(Wifi|NotWifi);DeviceModel:(?<model>[^;]*);DeviceName:[^;]*;DeviceType:[^;]*;GraphicsMemorySize:\d+;SystemMemorySize:\d+;Count:(?<count>\d+);Message:(?<message>[^\n]*);\nStackTrace:(?<trace>.*);\z", RegexOptions.Singleline)]
    private static partial Regex ReportText();

    /// <param name="trustedKey">the key the game trusts; the test run's, which signs the packs, unless given</param>
    private static LaunchSettings Settings(string data, string updateHost, string content, bool accept, string? trustedKey = null) => new()
    {
        Headless = true,
        Data = data,
        LogLevel = LogType.Exception,
        Package = InstalledPackage.Path, TrustedKeys = trustedKey ?? TestKey.PublicPath,
        Yes = accept,
        Deployment = new DeploymentSettings { UpdateHost = updateHost, ContentServer = content },
        Given = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { nameof(DeploymentSettings.UpdateHost), nameof(DeploymentSettings.ContentServer) },
    };
}
