/*
 * Runs the launcher inside the test process on a sandbox folder and checks what a caller sees: the
 * exit code, the text written and the files left behind. Code 2 stands for settings that could not
 * be accepted, 1 for a run that failed after they were, and 0 for help or a finished run. Each
 * test hands the launcher its own writers, output first and errors second. The player, the log
 * sink and the data path are process-wide, so the tests read them directly after the run and must
 * not overlap.
 */
using StbImageSharp;
using Velmora.Engine;
using Velmora.Tests.Infrastructure;

namespace Velmora.Tests;

public sealed class LauncherTests
{
    /// <summary>
    /// Each message is matched as a part of the error text, so a row may stop before the
    /// explanation that an earlier row for the same option spells out. Rows sit close to the
    /// limits: 65536 is one above the highest port, "::1:9000" lacks the brackets an IPv6 host
    /// needs, and "Map" differs from the accepted "map" only in case.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--bogus"], "velmora: Unrecognized command or argument '--bogus'." },
        { ["stray"], "velmora: Unrecognized command or argument 'stray'." },
        { ["--frames", "abc"], "velmora: Invalid value \"abc\" for --frames: expected a whole number, 0 or more." },
        { ["--frames", "-1"], "velmora: Invalid value \"-1\" for --frames" },
        { ["--frames", "1.5"], "velmora: Invalid value \"1.5\" for --frames" },
        { ["--ui-scale", "5"], "velmora: Invalid value \"5\" for --ui-scale: expected 0 (follow the display) or a scale from 0.5 to 4" },
        { ["--ui-scale", "-1"], "velmora: Invalid value \"-1\" for --ui-scale" },
        { ["--ui-scale", "big"], "velmora: Invalid value \"big\" for --ui-scale" },
        { ["--frames"], "velmora: Required argument missing for option: '--frames'." },
        { ["--crash-endpoint", "not a url"], "velmora: Invalid value \"not a url\" for --crash-endpoint: expected an absolute http or https URL" },
        { ["--crash-endpoint", "ftp://crash.test"], "velmora: Invalid value \"ftp://crash.test\" for --crash-endpoint" },
        { ["--crash-endpoint", "http//crash.test"], "velmora: Invalid value \"http//crash.test\" for --crash-endpoint" },
        { ["--log-level", "Loud"], "velmora: Invalid value \"Loud\" for --log-level: expected one of Log, Warning, Assert, Error, Exception." },
        { ["--log-level", "3"], "velmora: Invalid value \"3\" for --log-level" },
        { ["--headless", "maybe"], "velmora: Unrecognized command or argument 'maybe'." },
        { ["--game-server", "127.0.0.1"], "velmora: Invalid value \"127.0.0.1\" for --game-server: expected a host and a port such as 127.0.0.1:9000" },
        { ["--game-server", "127.0.0.1:0"], "velmora: Invalid value \"127.0.0.1:0\" for --game-server" },
        { ["--game-server", "127.0.0.1:65536"], "velmora: Invalid value \"127.0.0.1:65536\" for --game-server" },
        { ["--game-server", "::1:9000"], "velmora: Invalid value \"::1:9000\" for --game-server" },
        { ["--game-server", ":9000"], "velmora: Invalid value \":9000\" for --game-server" },
        { ["--game-server", "bad host:9000"], "velmora: Invalid value \"bad host:9000\" for --game-server" },
        { ["--update-host", "update.test"], "velmora: Invalid value \"update.test\" for --update-host: expected an absolute http or https URL" },
        { ["--content", "ftp://cdn.test"], "velmora: Invalid value \"ftp://cdn.test\" for --content" },
        { ["--transport", "3"], "velmora: Invalid value \"3\" for --transport: expected 0 (the socket library), 1 (the socket client) or 2 (the host's socket)" },
        { ["--exit-after", "login"], "velmora: Invalid value \"login\" for --exit-after: expected one of first-frame, map." },
        { ["--exit-after", "Map"], "velmora: Invalid value \"Map\" for --exit-after" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_exits_2_with_a_message_naming_it_and_starts_nothing(string[] args, string message)
    {
        // Limits the run to one frame in case the launcher starts the game after all, so that a
        // row without its own frame count fails on the assertions instead of running on.
        using var sandbox = new SettingsSandbox().WithEnvironment("VELMORA_FRAMES", "1");
        // Serves as the evidence of a run: valid arguments ask for it, so the file can be missing
        // only if no game got as far as writing it.
        var screenshot = Path.Combine(sandbox.Folder, "shot.png");
        var error = new StringWriter();

        int code = new Launcher(sandbox.Folder, TextWriter.Null, error).Run(["--headless", "--screenshot", screenshot, .. args]);

        Assert.Equal(2, code);
        Assert.Contains(message, error.ToString());
        Assert.False(File.Exists(screenshot), "the game ran despite the error");
    }

    [Fact]
    public void Bad_values_from_the_file_and_the_environment_are_named_by_their_place()
    {
        // Both layers hold a bad value at once, so the launcher has to gather the errors of all
        // layers instead of stopping at the first.
        using var sandbox = new SettingsSandbox()
            .WithJson("""{ "CrashReportEndpoint": "crash.test:80", "Frames": 1 }""")
            .WithEnvironment("VELMORA_LOGLEVEL", "Chatty");
        var error = new StringWriter();

        int code = new Launcher(sandbox.Folder, TextWriter.Null, error).Run(["--headless"]);

        Assert.Equal(2, code);
        // An error from the file gives the JSON key and the file's path, while one from the
        // environment gives the variable's name, so the user knows which place to correct.
        Assert.Contains($"velmora: Invalid value \"crash.test:80\" for CrashReportEndpoint in {sandbox.JsonPath}:", error.ToString());
        Assert.Contains("velmora: Invalid value \"Chatty\" for VELMORA_LOGLEVEL:", error.ToString());
    }

    [Fact]
    public void A_settings_file_that_is_not_json_exits_2()
    {
        // The object ends after a comma and is never closed, so parsing fails before any key can
        // be bound.
        using var sandbox = new SettingsSandbox().WithJson("{ \"Frames\": 1,");
        var error = new StringWriter();

        int code = new Launcher(sandbox.Folder, TextWriter.Null, error).Run(["--headless"]);

        Assert.Equal(2, code);
        Assert.Contains($"velmora: {sandbox.JsonPath} is not valid JSON", error.ToString());
    }

    [Fact]
    public void A_run_that_fails_exits_1_with_the_reason()
    {
        using var sandbox = new SettingsSandbox();
        var error = new StringWriter();

        // The settings themselves are valid, but no folder can be created under /proc, even by
        // root, so the run fails when it writes the screenshot. That is what separates code 1 from
        // the code 2 of refused settings.
        int code = new Launcher(sandbox.Folder, TextWriter.Null, error).Run(
            ["--headless", "--frames", "1", "--screenshot", "/proc/no-such-folder/shot.png", "--log-level", "Error"]);

        Assert.Equal(1, code);
        Assert.StartsWith("velmora: failed: ", error.ToString());
        // A failed run must also clear the current player, which would otherwise stay visible to
        // later tests in this process.
        Assert.Null(Player.Current);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        using var sandbox = new SettingsSandbox();
        var output = new StringWriter();

        int code = new Launcher(sandbox.Folder, output, TextWriter.Null).Run(["--help"]);

        Assert.Equal(0, code);
        // Walks the catalog instead of a fixed list, so a newly added option is checked without a
        // change here.
        foreach (var setting in Velmora.Settings.SettingCatalog.All)
            Assert.Contains(setting.Option, output.ToString());
    }

    [Fact]
    public void A_headless_run_applies_the_settings_runs_the_frames_and_writes_the_screenshot()
    {
        using var sandbox = new SettingsSandbox();
        // The test does not create the "shots" folder, so the run has to make it before writing
        // the file.
        var screenshot = Path.Combine(sandbox.Folder, "shots", "last.png");
        var data = Path.Combine(sandbox.Folder, "data");

        int code = new Launcher(sandbox.Folder, TextWriter.Null, TextWriter.Null).Run(
            ["--headless", "--frames", "3", "--screenshot", screenshot, "--data", data,
             "--log-level", "Warning", "--crash-endpoint", "http://127.0.0.1:9"]);

        Assert.Equal(0, code);
        // Decoding the file proves that it is a complete image and not just a file of that name;
        // 1280 by 720 is the size expected when no option sets one.
        var image = ImageResult.FromMemory(File.ReadAllBytes(screenshot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(Directory.Exists(data));
        // The settings are applied to process-wide state that outlasts the run, so they can still
        // be read here, although the player is gone by then.
        Assert.Equal(data, Application.PersistentDataPath);
        Assert.Equal("http://127.0.0.1:9", DeploymentSettings.Current.CrashReportEndpoint);
        Assert.Equal(LogType.Warning, Assert.IsType<StandardErrorLogSink>(EngineLog.Sink).Minimum);
        Assert.Null(Player.Current);
    }
}
