using System.Text;
using Velmora.Engine;

/// <summary>
/// The crash reports on their way out. The same error (its message and trace) is reported once per run:
/// it waits a moment for its repeats and leaves with their count; at most a few reports leave a
/// minute (<see cref="CrashReportSettings"/>), the rest wait their turn, a bounded few. What has not left
/// when the game quits is kept in the data folder and sent at the next start; a disk that refuses is
/// told on the engine log and costs those reports only. Process-wide (it outlives a restart); main thread only.
/// </summary>
internal static class CrashReportQueue
{
    public const string PendingFileName = "crash-reports.pending";

    /// <summary>How long a new error waits for its repeats before it is sent.</summary>
    public const double GatherSeconds = 2;

    private const int MaxWaiting = 32;
    private const int MaxKnown = 512;

    // every error seen this run, by its message and trace
    private static readonly Dictionary<string, CrashReportEntry> s_known = new(StringComparer.Ordinal);
    private static readonly List<CrashReportEntry> s_waiting = [];
    private static double s_tokens = double.NaN;
    private static double s_lastRefill;
    private static bool s_loaded;
    private static int s_dropped;

    /// <summary>Reports waiting to be sent.</summary>
    public static int Waiting => s_waiting.Count;

    public static string PendingPath => Path.Combine(Application.PersistentDataPath, PendingFileName);

    /// <summary>An error to report: a new one waits to be sent; a repeat only counts.</summary>
    public static void Add(LogType type, string message, string trace)
    {
        string key = message + "\n" + trace;
        if (s_known.TryGetValue(key, out var known))
        {
            known.Count++;
            return;
        }
        if (s_known.Count >= MaxKnown || s_waiting.Count >= MaxWaiting)
        {
            s_dropped++;
            return;
        }
        var entry = new CrashReportEntry(type, message, trace, Now());
        s_known.Add(key, entry);
        s_waiting.Add(entry);
    }

    /// <summary>Sends the reports whose time has come, as many as the minute's allowance lets; every frame.</summary>
    public static void Pump(Action<string> post) => Send(post, gather: true);

    private static void Send(Action<string> post, bool gather)
    {
        LoadPending();
        if (s_waiting.Count == 0)
            return;
        double now = Now();
        Refill(now);
        for (int i = 0; i < s_waiting.Count && s_tokens >= 1;)
        {
            var entry = s_waiting[i];
            if (gather && entry.Json is null && now - entry.Seen < GatherSeconds)
            {
                i++;
                continue;
            }
            s_waiting.RemoveAt(i);
            s_tokens--;
            post(entry.Json ?? ToJson(entry));
        }
    }

    /// <summary>
    /// At quit: the reports the minute's allowance lets go are sent now, their repeats counted so far;
    /// the rest is kept for the next start.
    /// </summary>
    public static void KeepPending(Action<string>? post)
    {
        if (post is not null)
            Send(post, gather: false);
        if (s_waiting.Count == 0 && s_dropped == 0)
            return;
        var lines = s_waiting.Select(e => e.Json ?? ToJson(e)).ToList();
        if (s_dropped > 0)
            EngineLog.LogWarning($"GameStart: {s_dropped} more errors came while the crash reports waited and were not reported");
        s_waiting.Clear();
        s_dropped = 0;
        if (lines.Count == 0)
            return;
        try
        {
            Directory.CreateDirectory(Application.PersistentDataPath);
            File.AppendAllLines(PendingPath, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"GameStart: {lines.Count} crash reports not sent yet cannot be kept for the next start ({e.Message}); they are dropped");
        }
    }

    /// <summary>Forgets everything (tests).</summary>
    public static void Reset()
    {
        s_known.Clear();
        s_waiting.Clear();
        s_tokens = double.NaN;
        s_loaded = false;
        s_dropped = 0;
    }

    private static string ToJson(CrashReportEntry entry) => CrashReport.ToJson(entry.Type,
        CrashReportScrubber.Scrub(CrashReport.BuildText(GameStart.LocalFilesVersion, entry.Trace, entry.Message, entry.Count)));

    // the minute's allowance comes back a little at a time
    private static void Refill(double now)
    {
        int perMinute = CrashReportSettings.Current.CrashReportsPerMinute;
        if (perMinute <= 0)
        {
            s_tokens = double.PositiveInfinity;
            return;
        }
        if (double.IsNaN(s_tokens) || double.IsInfinity(s_tokens))
        {
            s_tokens = perMinute;
            s_lastRefill = now;
            return;
        }
        s_tokens = Math.Min(perMinute, s_tokens + (now - s_lastRefill) * perMinute / 60.0);
        s_lastRefill = now;
    }

    // the reports the last run could not send, once per process
    private static void LoadPending()
    {
        if (s_loaded)
            return;
        s_loaded = true;
        var path = PendingPath;
        if (!File.Exists(path))
            return;
        try
        {
            var lines = File.ReadAllLines(path, Encoding.UTF8);
            File.Delete(path);
            foreach (var json in lines.Where(l => l.Length > 0).TakeLast(MaxWaiting - s_waiting.Count))
                s_waiting.Add(new CrashReportEntry(LogType.Error, "", "", Now()) { Json = json });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"GameStart: the crash reports kept from the last run cannot be read ({e.Message}); they are left where they are");
        }
    }

    private static double Now() => Player.Current?.Time.UnscaledTimeAsDouble ?? 0;
}
