using Velmora.Engine;
using Velmora.Tests.Infrastructure;

namespace Velmora.Tests.Settings;

public sealed class CommandLineParsingTests
{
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
    public void Every_setting_binds_to_a_property_of_its_key()
    {
        var unbound = Velmora.Settings.SettingCatalog.All
            .Where(s => typeof(Velmora.Settings.LaunchSettings).GetProperty(s.Key) is null && typeof(DeploymentSettings).GetProperty(s.Key) is null
                && typeof(NetSettings).GetProperty(s.Key) is null)
            .Select(s => s.Key);

        Assert.Empty(unbound);
    }
}
