using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Res;
using Velmora.Bench.Running;
using Velmora.Engine;

namespace Velmora.Bench.Measures;

/// <summary>
/// The update set of <see cref="LargeUpdateSet.TotalMiB"/> MiB fetched from the dev content server on
/// loopback: by the shell's download engine, as the update flow queues it (one file at a time, each with
/// its listed size, written into the update cache and checked against its listed MD5), against one curl
/// process fetching the same URLs one after the other over one connection, each into its own file. The
/// player's frames run back to back, so the figure is the engine's own and not the frame pacing's. One
/// operation is the whole set.
/// </summary>
[Measure("download", Operation = "set", ThroughputUnit = "MiB/s", UnitsPerOperation = LargeUpdateSet.TotalMiB)]
public class DownloadMeasure
{
    private const double FrameSeconds = 1 / 30.0;
    private static readonly TimeSpan s_patience = TimeSpan.FromMinutes(2);

    private readonly string _savedCacheDir = ResDefine.cacheDirPath;
    private LargeUpdateSet _set = null!;
    private BenchContentServer _server = null!;
    private string _target = null!;
    private string[] _urls = null!;
    private Player _player = null!;
    private int _verified;
    private string? _broken;

    [GlobalSetup]
    public void Setup()
    {
        _set = new LargeUpdateSet();
        _server = new BenchContentServer(_set.PackFolder);
        _urls = _set.Records.Select(r => _server.UrlOf(r.ResPath, r.ResZipName)).ToArray();
        _target = Path.Combine(_set.PackFolder, "fetched") + "/";
        ResDefine.cacheDirPath = _target;
        _player = new Player(new HeadlessBackend(), new ManualClock());
        new SceneObject(nameof(DownloadManager)).AddComponent<DownloadManager>();
        _player.Step(FrameSeconds);
        DownloadManager.Instance!.Initialize();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _player.Dispose();
        ResDefine.cacheDirPath = _savedCacheDir;
        _server.Dispose();
        _set.Dispose();
    }

    /// <summary>Each fetch starts into an empty folder.</summary>
    [IterationSetup]
    public void EmptyTarget()
    {
        if (Directory.Exists(_target))
            Directory.Delete(_target, recursive: true);
        Directory.CreateDirectory(_target);
    }

    [Benchmark(Baseline = true)]
    public int Curl()
    {
        var start = new ProcessStartInfo("curl") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in (string[])["--silent", "--show-error", "--fail", "--http1.1"])
            start.ArgumentList.Add(arg);
        for (int i = 0; i < _urls.Length; i++)
        {
            start.ArgumentList.Add("--output");
            start.ArgumentList.Add(_target + _set.Records[i].ResZipName);
            start.ArgumentList.Add(_urls[i]);
        }
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(s_patience) || process.ExitCode != 0)
            throw new InvalidOperationException("curl failed: " + errors);
        return _urls.Length;
    }

    [Benchmark]
    public int DownloadEngine()
    {
        _verified = 0;
        _broken = null;
        var manager = DownloadManager.Instance!;
        manager.ResetCurDonwSize();
        for (int i = 0; i < _urls.Length; i++)
        {
            var record = _set.Records[i];
            manager.StartDownload(_urls[i], record.ResZipName, Verify, record, string.Empty, record.ResZipSize);
        }
        var clock = Stopwatch.StartNew();
        while (_verified < _urls.Length)
        {
            if (_broken is not null)
                throw new InvalidOperationException(_broken + " arrived broken");
            if (clock.Elapsed > s_patience)
                throw new TimeoutException($"only {_verified} of {_urls.Length} files arrived");
            _player.Step(FrameSeconds);
        }
        return _verified;
    }

    private void Verify(DownloadRequest request)
    {
        var record = (ResData)request.Param!;
        if (request.IsSuccess && request.MD5 == record.ResMD5)
            _verified++;
        else
            _broken = record.ResName;
    }
}
