/*
 * Checks how arguments turn into typed settings and how the loaded settings record where values
 * were given. The table test loads each argument list through a fresh sandbox and reads the
 * property back by its key. The other tests cover the record of given keys and the match between
 * the setting catalog and the settings types.
 */
using Velmora.Engine;
using Velmora.Tests.Infrastructure;

namespace Velmora.Tests.Settings;

public sealed class CommandLineParsingTests
{
    /// <summary>
    /// Expected values carry the property's own type, because boxed values of different types are
    /// not equal: 1.5f matches a float setting, 1.5 would not. A bare flag means true, also when
    /// another option follows it, but a following "false" is taken as its value. Log levels ignore
    /// case, and addresses stay as typed, including a trailing slash.
    /// </summary>
    public static TheoryData<string[], string, object> Options => new()
    {
        { ["--headless"], "Headless", true },
        { ["--headless", "false"], "Headless", false },
        { ["--headless", "--frames", "5"], "Headless", true },
        { ["--frames", "120"], "Frames", 120 },
        { ["--frames", "0"], "Frames", 0 },
        { ["--frames=15"], "Frames", 15 },
        { ["--screenshot", "out/last.png"], "Screenshot", "out/last.png" },
        { ["--data", "/tmp/velmora-data"], "Data", "/tmp/velmora-data" },
        { ["--log-level", "Warning"], "LogLevel", LogType.Warning },
        { ["--log-level", "error"], "LogLevel", LogType.Error },
        { ["--crash-endpoint", "https://crash.test:8443/base"], "CrashReportEndpoint", "https://crash.test:8443/base" },
        { ["--update-host", "http://update.test:8080/"], "UpdateHost", "http://update.test:8080/" },
        { ["--content", "https://cdn.test"], "ContentServer", "https://cdn.test" },
        { ["--game-server", "10.0.0.5:9000"], "GameServer", "10.0.0.5:9000" },
        { ["--game-server", "game.test:443"], "GameServer", "game.test:443" },
        { ["--game-server", "[::1]:9000"], "GameServer", "[::1]:9000" },
        { ["--transport", "2"], "GameServerTransport", 2 },
        { ["--dev"], "Dev", true },
        { ["--exit-after", "first-frame"], "ExitAfter", "first-frame" },
        { ["--exit-after", "map"], "ExitAfter", "map" },
        { ["--screenshot-dir", "docs/screenshots"], "ScreenshotDir", "docs/screenshots" },
        { ["--tour"], "Tour", true },
        { ["--ui-scale", "1.5"], "UiScale", 1.5f },
        { ["--ui-scale", "0"], "UiScale", 0f },
        { ["--record-battles", "out/battles"], "RecordBattles", "out/battles" },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Each_option_binds_its_setting(string[] args, string key, object expected)
    {
        using var sandbox = new SettingsSandbox();

        var settings = sandbox.LoadValid(args);

        Assert.Equal(expected, SettingValue.Read(settings, key));
    }

    [Fact]
    public void The_settings_remember_which_keys_some_layer_gave()
    {
        // Each of the three layers gives a different key, so the record must be the union of them
        // all.
        using var sandbox = new SettingsSandbox()
            .WithJson("""{ "GameServer": "127.0.0.1:7000" }""")
            .WithEnvironment("VELMORA_CONTENTSERVER", "http://cdn.test");

        var settings = sandbox.LoadValid(["--frames", "2"]);

        // Keys are recorded in the catalog's spelling, so VELMORA_CONTENTSERVER appears as
        // ContentServer. Sorting keeps the test independent of the order in which layers are read.
        Assert.Equal(["ContentServer", "Frames", "GameServer"], settings.Given.Order(StringComparer.Ordinal));
        Assert.True(settings.IsGiven("gameserver"));
        Assert.False(settings.IsGiven("UpdateHost"));
        Assert.Equal("http://cdn.test/Android/", settings.Deployment.WebUrl);
    }

    [Fact]
    public void Every_setting_binds_to_a_property_of_its_key()
    {
        // Keeps the keys that none of the five types binds, so a failure lists them by name.
        // SettingValue.Read searches the same five types; a new settings type has to be added in
        // both places.
        var unbound = Velmora.Settings.SettingCatalog.All
            .Where(s => typeof(Velmora.Settings.LaunchSettings).GetProperty(s.Key) is null && typeof(DeploymentSettings).GetProperty(s.Key) is null
                && typeof(NetSettings).GetProperty(s.Key) is null && typeof(StoreSettings).GetProperty(s.Key) is null
                && typeof(CrashReportSettings).GetProperty(s.Key) is null)
            .Select(s => s.Key);

        Assert.Empty(unbound);
    }
}
