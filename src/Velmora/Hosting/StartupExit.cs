using System.Diagnostics;
using System.Globalization;
using Velmora.Engine;

namespace Velmora.Hosting;

/// <summary>
/// Ends the run at a moment of the start-up, so a whole process can be timed up to it: when the first
/// frame is presented, or when the world map has shown its first frame. At that moment one line gives
/// the time since the process started and its resident memory; then the process ends at once, or the
/// loop ends as on a quit.
/// </summary>
public sealed class StartupExit : IDisposable
{
    public const string FirstFrame = "first-frame";
    public const string Map = "map";

    public static readonly IReadOnlyList<string> Moments = [FirstFrame, Map];

    private readonly Player _player;
    private readonly string _moment;
    private readonly TextWriter _log;
    private readonly Action<int>? _endProcess;
    private bool _mapShown;
    private bool _reached;

    private StartupExit(Player player, string moment, TextWriter log, Action<int>? endProcess)
    {
        _player = player;
        _moment = moment;
        _log = log;
        _endProcess = endProcess;
        _player.FramePresented += OnFramePresented;
        if (moment == Map)
            WorldMapManager.Started += OnMapStarted;
    }

    /// <summary>Watches for <paramref name="moment"/>; null (nothing watched) when no moment is named.</summary>
    /// <param name="endProcess">ends the process with an exit code at the moment; null lets the player quit after the frame</param>
    public static StartupExit? Watch(string? moment, Player player, TextWriter log, Action<int>? endProcess = null)
    {
        if (moment is null)
            return null;
        if (!Moments.Contains(moment, StringComparer.Ordinal))
            throw new ArgumentOutOfRangeException(nameof(moment), moment, $"not one of {string.Join(", ", Moments)}");
        return new StartupExit(player, moment, log, endProcess);
    }

    public void Dispose()
    {
        _player.FramePresented -= OnFramePresented;
        WorldMapManager.Started -= OnMapStarted;
    }

    // the map draws its first window in its Start, so the frame presented next shows it
    private void OnMapStarted(WorldMapManager map) => _mapShown = true;

    private void OnFramePresented()
    {
        if (_reached || (_moment == Map && !_mapShown))
            return;
        _reached = true;
        using var process = Process.GetCurrentProcess();
        var since = DateTime.UtcNow - process.StartTime.ToUniversalTime();
        _log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"velmora: exit-after {_moment}: {since.TotalMilliseconds:0} ms after the process started, resident memory {process.WorkingSet64 / 1048576.0:0.0} MiB (managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} MiB)"));
        if (_endProcess is not null)
            _endProcess(0);
        else
            _player.Quit();
    }
}
