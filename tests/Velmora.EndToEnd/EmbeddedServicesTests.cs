/*
 * Starts a headless game host inside the test process and checks which dev services it runs by
 * itself for the settings it is given. One test leaves the game server's address open, clicks
 * through the login and follows the data the embedded server sends; the other gives an address and
 * checks that no game server is started for it. Both put a package at the shared InstalledPackage
 * path before the host starts and remove it in a finally block, so a failed assertion does not
 * leave it behind for another test.
 */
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

    /// <summary>
    /// The number goes into GameServerTransport unchanged. Neither the steps nor the expected
    /// results depend on it, so the login has to work alike for 0, 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_login_screen_logs_in_to_the_embedded_game_server_and_the_map_shows_its_units(int transport)
    {
        using var data = new TempFolder();
        using var log = new EngineLogRecorder();
        InstalledPackage.PackFolder(RepositoryContent.Find() ?? throw new DirectoryNotFoundException("no content/ above the tests"));
        var settings = new LaunchSettings
        {
            Headless = true, Data = data.Path, LogLevel = LogType.Warning, Package = InstalledPackage.Path, TrustedKeys = TestKey.PublicPath,
            Deployment = new DeploymentSettings { GameServerTransport = transport },
        };
        try
        {
            // Declared inside the try, so the host is disposed before the finally block removes
            // the package it was started on.
            using var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock());
            var game = host.Services.GameServer;
            Assert.NotNull(game);
            // The settings gave no address, so the one in force must be that of the server the
            // host started.
            Assert.Equal(game.Address, DeploymentSettings.Current.GameServer);
            Frames.StepUntil(host, () => GameScreens.Find("FirstScreen/Card/Login") is not null, log, "login screen");

            Pointer.Click(host.Player, GameScreens.Find("FirstScreen/Card/Login")!.RectTransform!);
            // While there is no map manager the comparison is null > 0, which is false, so the
            // wait goes on instead of throwing.
            Frames.StepUntil(host, () => WorldMapManager.GetInstance()?.unitDataDic.Count > 0, log, "units on the map");

            Assert.IsType<AppStateGaming>(GameStart.Instance!.GetCurrent());
            Assert.Equal(["Warden"], game.LoggedInPlayers);
            Assert.Contains("Warden", GameScreens.Texts("MapScreen"));
            var units = WorldMapManager.GetInstance()!.unitDataDic.Values.ToList();
            Assert.Contains(units, u => u.unitType == 2 && u.animationID > 0);
            Assert.Contains(units, u => u.unitType == 5);
            // the welcome mail the server lists on login is in the local store
            Frames.StepUntil(host, () => GameScreens.Rows<SLGEmailData>(data.Path).Any(m => m.playerPK == "Warden"), log, "stored mail");
            Assert.DoesNotContain(log.Messages, m => m.Contains("OnByteBuffer 错误", StringComparison.Ordinal));
        }
        finally
        {
            InstalledPackage.Remove();
        }
    }

    [Fact]
    public void A_service_whose_address_the_settings_give_is_not_embedded()
    {
        using var data = new TempFolder();
        // One blank script is enough here: no frame is stepped, and the checks read only what
        // Start has set up.
        InstalledPackage.Pack(new Dictionary<string, string> { ["lua/Main.lua"] = "\n" });
        var settings = new LaunchSettings
        {
            Headless = true,
            Data = data.Path,
            LogLevel = LogType.Error,
            Package = InstalledPackage.Path, TrustedKeys = TestKey.PublicPath,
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
            // The URL's text may end in a slash that the setting does not carry, so it is trimmed
            // before the two are compared.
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
}
