/*
 * Starts the built game as a separate process with a real window, lets it draw 60 frames and then
 * examines the files it leaves: a screenshot and the saved window placement. RunGame supplies the
 * exit code and the standard error text, which the failure messages quote.
 */
using System.Diagnostics;
using Velmora.EndToEnd.Infrastructure;
using Velmora.Engine.Raylib;

namespace Velmora.EndToEnd;

public sealed class WindowTests
{
    private static readonly TimeSpan s_runLimit = TimeSpan.FromMinutes(2);

    [SkippableFact]
    public async Task The_game_in_a_window_shows_more_than_one_colour()
    {
        // Opening a window needs a display, so without one the test counts as skipped, not failed.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        using var folder = new TempFolder();
        var screenshot = folder.File("window.png");

        var (exitCode, errors) = await RunGame("--frames", "60", "--screenshot", screenshot, "--data", folder.File("data"));

        Assert.True(exitCode == 0, $"exit code {exitCode}; standard error:\n{errors}");
        Assert.True(File.Exists(screenshot), $"no screenshot; standard error:\n{errors}");
        var image = Screenshot.Load(screenshot);
        Assert.True(image.DistinctColours() > 1, $"the {image.Image.Width}x{image.Image.Height} screenshot is one colour");
        // the window's place is kept for the next run, in the data folder
        var kept = WindowPlacementFile.Load(Path.Combine(folder.File("data"), WindowPlacementFile.FileName));
        // With no placement file each part is null, so the comparison fails with a readable
        // message instead of a null reference.
        Assert.Equal((1280, 720, false), (kept?.Width, kept?.Height, kept?.Fullscreen));
    }

    /// <summary>Runs the built executable (copied beside the tests) as its own process.</summary>
    private static async Task<(int ExitCode, string Errors)> RunGame(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velmora.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        // Both pipes are drained from the start; a child that fills an unread pipe would block and
        // never exit.
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(s_runLimit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Killing the whole tree also closes the error pipe, which lets the read awaited in
            // the next line finish.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game ran longer than {s_runLimit}; standard error:\n{await errors}");
        }
        return (process.ExitCode, await errors);
    }
}
