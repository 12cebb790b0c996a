/*
 * Checks that a setting takes its value from the last layer that gives it, in the order default,
 * velmora.json, environment, command line. Each table row fills some layers and leaves the others
 * null; the test builds just those in a sandbox, loads them and reads the bound value back by key.
 * Two further tests cover the case of names and the handling of unknown ones.
 */
using Velmora.Engine;
using Velmora.Tests.Infrastructure;

namespace Velmora.Tests.Settings;

public sealed class SettingsPrecedenceTests
{
    /// <summary>
    /// Taken from a fresh object, so the row without any layer follows the default in the class
    /// instead of repeating its text.
    /// </summary>
    private static readonly string s_defaultCrashEndpoint = new DeploymentSettings().CrashReportEndpoint;

    // key, velmora.json literal, environment text, command-line text, expected bound value
    public static TheoryData<string, string?, string?, string?, object> Layers => new()
    {
        { "Frames", null, null, null, 0 },
        { "Frames", "10", null, null, 10 },
        { "Frames", "10", "20", null, 20 },
        { "Frames", "10", "20", "30", 30 },
        { "Frames", null, "20", "30", 30 },
        { "Frames", "10", null, "30", 30 },
        { "CrashReportEndpoint", null, null, null, s_defaultCrashEndpoint },
        { "CrashReportEndpoint", "\"http://json.test:1\"", null, null, "http://json.test:1" },
        { "CrashReportEndpoint", "\"http://json.test:1\"", "http://env.test:2", null, "http://env.test:2" },
        { "CrashReportEndpoint", "\"http://json.test:1\"", "http://env.test:2", "https://cli.test:3", "https://cli.test:3" },
        { "LogLevel", null, null, null, LogType.Log },
        { "LogLevel", "\"Error\"", null, null, LogType.Error },
        { "LogLevel", "\"Error\"", "warning", null, LogType.Warning },
        { "LogLevel", "\"Error\"", "warning", "Exception", LogType.Exception },
        { "Headless", "true", null, null, true },
        { "Headless", "true", "false", null, false },
        { "Headless", "false", "false", "true", true },
        { "Data", "\"/json/data\"", "/env/data", null, "/env/data" },
        { "Screenshot", "\"json.png\"", null, "cli.png", "cli.png" },
        { "HttpTimeoutSeconds", null, null, null, 30 },
        { "HttpTimeoutSeconds", "5", "6", null, 6 },
        { "MaxInflatedMessageBytes", null, null, null, 4 * 1024 * 1024 },
        { "MaxInflatedMessageBytes", "1000", null, "2000", 2000 },
        { "CompressMessages", null, null, null, false },
        { "CompressMessages", "false", null, "true", true },
        { "ReceiveQueueMessages", "100", "200", null, 200 },
        { "MessagesPerFrame", null, null, null, 200 },
        { "StoreQueueWrites", "10", null, "20", 20 },
        { "StoreCloseWaitSeconds", null, null, null, 10 },
        { "CrashReportsPerMinute", null, "9", null, 9 },
        { "CrashReportsPerMinute", null, null, null, 5 },
        { "DownloadDeadlineSeconds", null, null, null, 600 },
        { "DownloadDeadlineSeconds", null, "60", null, 60 },
        { "DownloadMinBytesPerSecond", "10", null, "20", 20 },
        { "DownloadRetries", null, null, null, 5 },
        { "DownloadRetries", "2", "0", null, 0 },
    };

    /// <summary>
    /// A later value wins even when it looks like an unset one: for DownloadRetries "2" in the file
    /// and "0" in the environment give 0, and Headless goes from true to false the same way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layers))]
    public void Later_layers_win_over_earlier_ones(string key, string? json, string? environment, string? commandLine, object expected)
    {
        using var sandbox = new SettingsSandbox();
        // The table's text goes into the file as a raw literal, so numbers and booleans stay bare
        // and strings bring their own quotes: Frames with 10 becomes { "Frames": 10 }.
        if (json is not null)
            sandbox.WithJson($$"""{ "{{key}}": {{json}} }""");
        // The variable is the prefix and the key in upper case, such as VELMORA_FRAMES for Frames.
        if (environment is not null)
            sandbox.WithEnvironment("VELMORA_" + key.ToUpperInvariant(), environment);
        // The option is looked up because it cannot be derived from the key: CrashReportEndpoint
        // is set by --crash-endpoint. A null layer adds no argument at all, which is different
        // from giving an empty one.
        string[] args = commandLine is null ? [] : [SettingValue.OptionOf(key), commandLine];

        var settings = sandbox.LoadValid(args);

        Assert.Equal(expected, SettingValue.Read(settings, key));
    }

    [Fact]
    public void Environment_names_and_json_keys_ignore_case()
    {
        // Lower case in the file and mixed case in the environment both differ from the usual
        // spelling, and both must still reach their properties.
        using var sandbox = new SettingsSandbox()
            .WithJson("""{ "frames": 7 }""")
            .WithEnvironment("VELMORA_CrashReportEndpoint", "http://mixed.test:4");

        var settings = sandbox.LoadValid();

        Assert.Equal(7, settings.Frames);
        Assert.Equal("http://mixed.test:4", settings.Deployment.CrashReportEndpoint);
    }

    [Fact]
    public void Unknown_keys_are_reported_as_warnings_and_the_rest_still_binds()
    {
        // Both unknown names are one letter short of a real setting, so they must not be bound to
        // the near match; Frames has to stay 6, not 5.
        using var sandbox = new SettingsSandbox()
            .WithJson("""{ "Frame": 5, "Frames": 6 }""")
            .WithEnvironment("VELMORA_HEADLES", "true");

        // Uses the full result, since the test needs the warnings as well as the settings.
        var result = sandbox.Load();

        Assert.Equal(6, Assert.IsType<Velmora.Settings.LaunchSettings>(result.Settings).Frames);
        // Demands exactly two warnings. They are sorted first, so the order in which the layers
        // report does not matter.
        Assert.Collection(result.Warnings.Order(),
            w => Assert.Equal($"Ignoring unknown setting Frame in {sandbox.JsonPath}.", w),
            w => Assert.Equal("Ignoring unknown setting VELMORA_HEADLES.", w));
    }
}
