using System.Diagnostics;
using System.Globalization;
using Velmora.Engine;

namespace Velmora.Hosting;

/// <summary>
/// Records how long each frame worked and how many full (generation 2) collections the runtime had made by
/// then, and writes them as CSV when the run ends ("frame,work_ms,gen2,at_s,loading", one row a frame): what the
/// tour-frames measure reads; "at_s", the seconds from the first frame's end to this one's, places them, and
/// "loading" is 1 for the unpaced frames of loading work (<see cref="Player.IsLoading"/>). The
/// rows stay in memory until then, so the file costs the frames nothing.
/// </summary>
public sealed class FrameTimesFile : IDisposable
{
    // a day at 60 frames a second; a longer run keeps its first frames
    private const int MaxFrames = 5_184_000;

    private readonly Player _player;
    private readonly string _path;
    private readonly List<(float WorkMs, int Gen2, double At, bool Loading)> _frames = [];
    private long _firstEnd;
    private bool _written;

    private FrameTimesFile(Player player, string path)
    {
        _player = player;
        _path = path;
        _player.FrameEnded += OnFrameEnded;
        // a run that ends the process at once (--exit-after) writes the rows on its way out
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>Records the frames of <paramref name="player"/> into <paramref name="path"/>; null when no path is named.</summary>
    public static FrameTimesFile? Record(string? path, Player player) =>
        path is null ? null : new FrameTimesFile(player, Path.GetFullPath(path));

    public void Dispose()
    {
        _player.FrameEnded -= OnFrameEnded;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        Write();
    }

    private void OnProcessExit(object? sender, EventArgs e) => Write();

    private void Write()
    {
        if (_written)
            return;
        _written = true;
        if (Path.GetDirectoryName(_path) is { Length: > 0 } folder)
            Directory.CreateDirectory(folder);
        using var writer = new StreamWriter(_path);
        writer.WriteLine("frame,work_ms,gen2,at_s,loading");
        for (int i = 0; i < _frames.Count; i++)
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1},{_frames[i].WorkMs:0.000},{_frames[i].Gen2},{_frames[i].At:0.0000},{(_frames[i].Loading ? 1 : 0)}"));
    }

    private void OnFrameEnded(double workSeconds)
    {
        long now = Stopwatch.GetTimestamp();
        if (_frames.Count == 0)
            _firstEnd = now;
        if (_frames.Count < MaxFrames)
            _frames.Add(((float)(workSeconds * 1000), GC.CollectionCount(2), Stopwatch.GetElapsedTime(_firstEnd, now).TotalSeconds, _player.IsLoading));
    }
}
