using System.Collections.Concurrent;
using System.Diagnostics;

namespace Velmora.EndToEnd.Infrastructure;

/// <summary>
/// The built executable (copied beside the tests) run as its own process, headless on the real clock,
/// with every engine log line it writes kept. Killed on dispose when still running.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan s_exitWait = TimeSpan.FromSeconds(10);

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();

    private GameProcess(Process process) => _process = process;

    public IReadOnlyList<string> Lines => _lines.ToArray();

    public bool HasExited => _process.HasExited;

    /// <summary>Starts the game headless on an installed package, writing every log line.</summary>
    public static GameProcess Start(string package, string data, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velmora.dll"));
        foreach (var arg in (string[])["--headless", "--package", package, "--trusted-key", TestKey.PublicPath, "--data", data, "--log-level", "Log", .. args])
            start.ArgumentList.Add(arg);
        var process = new Process { StartInfo = start };
        var game = new GameProcess(process);
        process.ErrorDataReceived += (_, e) => game.Keep(e.Data);
        process.OutputDataReceived += (_, e) => game.Keep(e.Data);
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return game;
    }

    /// <summary>Waits until a line ends with <paramref name="text"/>, the process ends or the time is up; true when the line came.</summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (HasLine(text))
                return true;
            if (_process.HasExited)
                return HasLine(text);
            Thread.Sleep(20);
        }
        return HasLine(text);
    }

    public bool HasLine(string text) => _lines.Any(l => l.EndsWith(text, StringComparison.Ordinal));

    /// <summary>Ends the process at once, as a phone's system does to an app it kills.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.WaitForExit(s_exitWait);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private void Keep(string? line)
    {
        if (line is not null)
            _lines.Enqueue(line);
    }
}
