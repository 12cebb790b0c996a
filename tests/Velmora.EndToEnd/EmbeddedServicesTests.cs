using System.Diagnostics;
using AppStateMachine;
using Velmora.DevServer;
using Velmora.EndToEnd.Infrastructure;
using Velmora.Engine;
using Velmora.Hosting;
using Velmora.Settings;

namespace Velmora.EndToEnd;

/// <summary>The executable's composition with its embedded dev services, run headless on the demo content.</summary>
public sealed class EmbeddedServicesTests
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);

    [Fact]
    public void Past_the_first_screen_the_demo_logs_in_to_the_embedded_game_server_and_shows_what_it_pushes()
    {
        using var data = new TempFolder();
        using var log = new EngineLogRecorder();
        InstalledPackage.PackFolder(RepositoryContent.Find() ?? throw new DirectoryNotFoundException("no content/ above the tests"));
        var settings = new LaunchSettings { Headless = true, Data = data.Path, LogLevel = LogType.Warning, Package = InstalledPackage.Path };
        try
        {
            using var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock());
            var game = host.Services.GameServer;
            Assert.NotNull(game);
            Assert.Equal(game.Address, DeploymentSettings.Current.GameServer);
            StepUntil(host, () => SceneObject.Find("FirstScreen") is not null, log);
            var enter = SceneObject.Find("FirstScreen")!.GetComponentInChildren<Button>();
            Assert.NotNull(enter);

            Pointer.Click(host.Player, enter.SceneObject.RectTransform!);
            StepUntil(host, () => PanelText().Contains("stores: gold", StringComparison.Ordinal) && PanelText().Contains("mail: ", StringComparison.Ordinal), log);

            var panel = PanelText();
            Assert.IsType<AppStateLogin>(GameStart.Instance!.GetCurrent());
            Assert.Equal(["Warden"], game.LoggedInPlayers);
            Assert.Contains(log.Messages, m => m.StartsWith("GameClient: logged in as Warden (player ", StringComparison.Ordinal));
            Assert.Contains("stores: gold", panel, StringComparison.Ordinal);
            // the march the demo sends on login came back with a battle record and a mail
            Assert.Contains(log.Messages, m => m.StartsWith("GameClient: battle at X:", StringComparison.Ordinal));
            Assert.Contains("mail: ", panel, StringComparison.Ordinal);
            Assert.DoesNotContain(log.Messages, m => m.Contains("OnByteBuffer 错误", StringComparison.Ordinal));
        }
        finally
        {
            InstalledPackage.Remove();
        }

        static string PanelText() => SceneObject.Find("ServerLog") is { } panel ? string.Join("\n", AllTexts(panel)) : string.Empty;
    }

    [Fact]
    public void A_service_whose_address_the_settings_give_is_not_embedded()
    {
        using var data = new TempFolder();
        InstalledPackage.Pack(new Dictionary<string, string> { ["lua/Main.lua"] = "\n" });
        var settings = new LaunchSettings
        {
            Headless = true,
            Data = data.Path,
            LogLevel = LogType.Error,
            Package = InstalledPackage.Path,
            Deployment = new DeploymentSettings { GameServer = "game.test:9000" },
            Given = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { nameof(DeploymentSettings.GameServer) },
        };
        try
        {
            using var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock());

            Assert.Null(host.Services.GameServer);
            Assert.Equal("game.test:9000", DeploymentSettings.Current.GameServer);
            // the crash endpoint was not given: it runs here, and the shell posts to it
            Assert.NotNull(host.Services.CrashEndpointUrl);
            Assert.Equal(host.Services.CrashEndpointUrl.ToString().TrimEnd('/'), DeploymentSettings.Current.CrashReportEndpoint);
            Assert.StartsWith(data.Path, host.Services.CrashReports!.FilePath, StringComparison.Ordinal);
            // a package run as it is has no update set to serve
            Assert.Null(host.Services.UpdateHostUrl);
            Assert.Null(host.Services.ContentServerUrl);
        }
        finally
        {
            InstalledPackage.Remove();
        }
    }

    private static IEnumerable<string> AllTexts(SceneObject root)
    {
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts);
        return texts.Select(t => t.Value);
    }

    /// <summary>Runs frames until the condition holds or the patience runs out; the servers and the package work on other threads.</summary>
    private static void StepUntil(GameHost host, Func<bool> condition, EngineLogRecorder log)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < s_patience)
        {
            host.Player.Step(1 / 30.0);
            Thread.Sleep(5);
        }
        Assert.True(condition(), $"gave up waiting after {s_patience}; log:\n{string.Join('\n', log.Messages)}");
    }
}
