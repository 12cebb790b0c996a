using System.Diagnostics;
using System.Globalization;
using Velmora.DevServer.Game;
using Velmora.Engine;
using Velmora.Hosting;
using Velmora.Settings;

namespace Velmora.AttackFigures;

/// <summary>
/// One run of the game composition, headless at 30 frames a second: the update runs, the login button is
/// pressed as a player would, and once the world map is up the embedded game server turns its fault
/// switch on; each frame's time and the process's resident memory are taken until the window ends. The
/// player does nothing more, so what the frames cost is the attack's. One case a process, so the peak
/// memory is the case's own.
/// </summary>
internal sealed class AttackCase(int transport, GameFaultKind attack)
{
    private const double FrameSeconds = 1 / 30.0;
    private static readonly TimeSpan s_loginLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan s_window = TimeSpan.FromSeconds(14);
    // the map's first frames load its bundles; the attack starts after them
    private static readonly TimeSpan s_settle = TimeSpan.FromSeconds(12);

    public string Run()
    {
        using var data = new ScratchFolder();
        var settings = new LaunchSettings
        {
            Headless = true, Yes = true, Data = data.Path, LogLevel = LogType.Error,
            Deployment = new DeploymentSettings { GameServerTransport = transport },
            // the bombs are compressed messages: only a client that inflates meets them
            Net = new NetSettings { CompressMessages = attack == GameFaultKind.GzipBombs },
        };
        var lines = new List<string>();
        void Keep(string condition, string stackTrace, LogType type)
        {
            lock (lines)
                lines.Add(condition);
        }
        EngineLog.LogMessageReceived += Keep;
        try
        {
            using var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock());
            var clock = Stopwatch.StartNew();
            bool pressed = false;
            while (!Seen(lines, "MapScreen: ") || clock.Elapsed < s_settle)
            {
                if (clock.Elapsed > s_loginLimit || host.Player.HasQuit)
                    throw new InvalidOperationException("the game did not log in");
                if (!pressed && SceneObject.Find("FirstScreen")?.Transform.Find("Card/Login")?.SceneObject.GetComponent<Button>() is { Interactable: true } login)
                {
                    login.OnClick.Invoke();
                    pressed = true;
                }
                Frame(host);
            }
            host.Services.GameServer!.Faults.Current = attack;
            long longestTicks = 0;
            long peakRss = Rss();
            long peakHeap = 0;
            var attackClock = Stopwatch.StartNew();
            double? cutOffAt = null;
            while (attackClock.Elapsed < s_window && !host.Player.HasQuit)
            {
                longestTicks = Math.Max(longestTicks, Frame(host));
                peakRss = Math.Max(peakRss, Rss());
                peakHeap = Math.Max(peakHeap, GC.GetGCMemoryInfo().HeapSizeBytes);
                if (cutOffAt is null && Seen(lines, "the server kept the received messages at their limit"))
                    cutOffAt = attackClock.Elapsed.TotalSeconds;
            }
            host.Services.GameServer!.Faults.Current = GameFaultKind.None;
            return string.Format(CultureInfo.InvariantCulture,
                "transport={0} attack={1} peak_rss_mib={2:0.0} peak_gc_heap_mib={5:0.0} longest_frame_ms={3:0.0} cut_off_after_s={4}",
                transport, attack, peakRss / 1048576.0, longestTicks * 1000.0 / Stopwatch.Frequency,
                cutOffAt is { } at ? at.ToString("0.0", CultureInfo.InvariantCulture) : "none", peakHeap / 1048576.0);
        }
        finally
        {
            EngineLog.LogMessageReceived -= Keep;
        }
    }

    // one frame, paced to 30 a second; returns the time the frame itself took
    private static long Frame(GameHost host)
    {
        long started = Stopwatch.GetTimestamp();
        host.Player.Step(FrameSeconds);
        long took = Stopwatch.GetTimestamp() - started;
        var rest = TimeSpan.FromSeconds(FrameSeconds) - Stopwatch.GetElapsedTime(started);
        if (rest > TimeSpan.Zero)
            Thread.Sleep(rest);
        return took;
    }

    private static bool Seen(List<string> lines, string text)
    {
        lock (lines)
            return lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    // the resident set of this process now ("VmRSS" in /proc/self/status, kB)
    private static long Rss()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        }
        return Environment.WorkingSet;
    }
}
