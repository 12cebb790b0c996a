using BenchmarkDotNet.Attributes;
using Res;
using Res.Trust;
using Velmora.Bench.Running;

namespace Velmora.Bench.Measures;

/// <summary>
/// A signed list of 10,000 files and the update set it lists (the 210 MiB set and the small files on top):
/// the client's check of the list against its signature and of every file's SHA-256 against the signed
/// table, against the system's sha256sum over the same files (the list included), one process for all. The
/// files lie in the page cache for both. One operation is the whole set; its units are the large set's MiB.
/// </summary>
[Measure("verify-signed", Operation = "set", ThroughputUnit = "MiB/s", UnitsPerOperation = LargeUpdateSet.TotalMiB)]
public class VerifySignedMeasure
{
    private SignedUpdateSet _set = null!;
    private string[] _sha256sumFiles = null!;

    [GlobalSetup]
    public void Setup()
    {
        _set = new SignedUpdateSet();
        _sha256sumFiles = [_set.ListPath, .. _set.Paths];
    }

    [GlobalCleanup]
    public void Cleanup() => _set.Dispose();

    [Benchmark(Baseline = true)]
    public int Sha256sum() => ChecksumProcess.Run("sha256sum", _sha256sumFiles);

    [Benchmark]
    public int SignedCheck()
    {
        var list = ListVerification.Verify(_set.ListPath, ResDefine.FilesDataName, _set.ListBytes, _set.Version, _set.Names, _set.Signature, _set.Keys, DateTimeOffset.UtcNow);
        int matching = 0;
        for (int i = 0; i < _set.Paths.Length; i++)
        {
            if (list.Mismatch(_set.Names[i], FileDigests.Sha256Of(_set.Paths[i])) is null)
                matching++;
        }
        if (matching != _set.Paths.Length)
            throw new InvalidOperationException($"only {matching} of {_set.Paths.Length} files have their signed SHA-256");
        return matching;
    }
}
