using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Velmora.AttackFigures;
using Velmora.DevServer.Game;

// "Velmora.AttackFigures": for each transport, the game idle, under a flood and under gzip bombs from its
// game server; one process a case. Prints one FIGURE line a case, with the peak memory and the longest
// frame against the idle case of the same transport (the goals: memory below 2x, no frame over 100 ms).
// "--case T ATTACK" runs one case and prints its line.
if (args is ["--case", var transportText, var attackText])
{
    Console.WriteLine("CASE " + new AttackCase(int.Parse(transportText, CultureInfo.InvariantCulture), Enum.Parse<GameFaultKind>(attackText)).Run());
    return 0;
}

int[] transports = args.Length > 0 ? [.. args.Select(a => int.Parse(a, CultureInfo.InvariantCulture))] : [0, 1, 2];
int failures = 0;
foreach (int transport in transports)
{
    var idle = RunCase(transport, GameFaultKind.None);
    if (idle is null)
    {
        failures++;
        continue;
    }
    Console.WriteLine($"FIGURE {idle}");
    foreach (var attack in (GameFaultKind[])[GameFaultKind.Flood, GameFaultKind.GzipBombs])
    {
        var under = RunCase(transport, attack);
        if (under is null)
        {
            failures++;
            continue;
        }
        double memory = Number(under, "peak_rss_mib") / Number(idle, "peak_rss_mib");
        double frame = Number(under, "longest_frame_ms");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "FIGURE {0} idle_peak_rss_mib={1:0.0} memory_ratio={2:0.00} idle_longest_frame_ms={3:0.0} goals={4}",
            under, Number(idle, "peak_rss_mib"), memory, Number(idle, "longest_frame_ms"), memory < 2 && frame <= 100 ? "met" : "missed"));
    }
}
return failures == 0 ? 0 : 1;

static string? RunCase(int transport, GameFaultKind attack)
{
    var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        start.ArgumentList.Add(typeof(AttackCase).Assembly.Location);
    foreach (var arg in (string[])["--case", transport.ToString(CultureInfo.InvariantCulture), attack.ToString()])
        start.ArgumentList.Add(arg);
    using var process = Process.Start(start)!;
    string? line = null;
    while (process.StandardOutput.ReadLine() is { } output)
    {
        if (output.StartsWith("CASE ", StringComparison.Ordinal))
            line = output[5..];
    }
    process.WaitForExit();
    if (line is null)
        Console.Error.WriteLine($"velmora-attack-figures: the case {transport} {attack} failed (exit {process.ExitCode})");
    return line;
}

static double Number(string line, string name) =>
    double.Parse(Regex.Match(line, name + "=([0-9.]+)").Groups[1].Value, CultureInfo.InvariantCulture);
