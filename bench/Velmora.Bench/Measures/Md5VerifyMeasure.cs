using BenchmarkDotNet.Attributes;
using Velmora.Bench.Running;

namespace Velmora.Bench.Measures;

/// <summary>
/// The update set of <see cref="LargeUpdateSet.TotalMiB"/> MiB checked against its list: the update flow's
/// local-file check (each listed file hashed and compared with its record's MD5) against the system's
/// md5sum over the same files, one process for all. The files lie in the page cache for both. One
/// operation is the whole set.
/// </summary>
[Measure("md5-verify", Operation = "set", ThroughputUnit = "MiB/s", UnitsPerOperation = LargeUpdateSet.TotalMiB)]
public class Md5VerifyMeasure
{
    private LargeUpdateSet _set = null!;
    private string[] _paths = null!;

    [GlobalSetup]
    public void Setup()
    {
        _set = new LargeUpdateSet();
        _paths = _set.Records.Select(r => Path.Combine(_set.SetFolder, r.ResName)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _set.Dispose();

    [Benchmark(Baseline = true)]
    public int Md5sum() => ChecksumProcess.Run("md5sum", _paths);

    [Benchmark]
    public int LocalFileCheck()
    {
        int matching = 0;
        for (int i = 0; i < _paths.Length; i++)
        {
            if (UpdateManager.HasListedDigest(_paths[i], _set.Records[i]))
                matching++;
        }
        if (matching != _paths.Length)
            throw new InvalidOperationException($"only {matching} of {_paths.Length} files have their listed digest");
        return matching;
    }
}
