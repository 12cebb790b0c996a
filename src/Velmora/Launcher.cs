using System.CommandLine;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Hosting;
using Velmora.Settings;

namespace Velmora;

/// <summary>
/// The executable's flow: parse the command line, merge and check the settings, then run the game.
/// Exit codes: 0 after a normal run, 2 for a usage or settings error (nothing is started), 1 for a failure.
/// </summary>
public sealed class Launcher(string settingsFolder, TextWriter output, TextWriter error)
{
    public const int Failure = 1;
    public const int UsageError = 2;

    public int Run(IReadOnlyList<string> args)
    {
        var commandLine = new CommandLineSettings();
        var parse = commandLine.Root.Parse(args);
        // --help and --version
        if (parse.Errors.Count == 0 && parse.Action is not null)
            return parse.Invoke(new InvocationConfiguration { Output = output, Error = error });

        var loaded = new SettingsLoader(settingsFolder).Load(commandLine.GivenValues(parse));
        var problems = parse.Errors.Select(e => e.Message).Concat(loaded.Errors).ToList();
        if (problems.Count > 0 || loaded.Settings is not { } settings)
        {
            problems.ForEach(Report);
            error.WriteLine("Run with --help to see the options.");
            return UsageError;
        }
        foreach (var warning in loaded.Warnings)
            Report(warning);
        try
        {
            return RunGame(settings);
        }
        catch (Exception ex)
        {
            // the process boundary: say what failed in one line, then the details
            Report($"failed: {ex.Message}");
            error.WriteLine(ex);
            return Failure;
        }
    }

    private static int RunGame(LaunchSettings settings)
    {
        // the measures of --exit-after time the start-up alone: the process ends at the moment, as a kill would end it
        using var host = GameHost.Start(settings, () => CreateBackend(settings), new RealClock(), endProcess: Environment.Exit);
        using (new QuitOnSignal(host.Player))
            host.Run(settings.Frames);
        if (settings.Screenshot is { } screenshot)
            host.SaveScreenshot(screenshot);
        return host.Player.ExitCode;
    }

    // the window's place is kept in the persistent-data folder, which the settings have set by now
    private static IPlatformBackend CreateBackend(LaunchSettings settings) =>
        settings.Headless
            ? new HeadlessBackend()
            : new RaylibBackend(new RaylibBackendOptions { PlacementFile = Path.Combine(Application.PersistentDataPath, WindowPlacementFile.FileName) });

    private void Report(string message) => error.WriteLine($"velmora: {message}");
}
