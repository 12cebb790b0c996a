using BenchmarkDotNet.Attributes;
using Velmora.Bench.Running;

namespace Velmora.Bench.Measures;

/// <summary>
/// MD5 of every file of the demo update set: the shell's <c>MD5Helper</c> against the system's md5sum over
/// the same files (a whole process, as a script would run it). One operation is the whole set.
/// </summary>
[Measure("md5", Operation = "set", ThroughputUnit = "set/s")]
public class Md5Measure
{
    private DemoUpdateSet _set = null!;

    [GlobalSetup]
    public void Setup() => _set = new DemoUpdateSet();

    [GlobalCleanup]
    public void Cleanup() => _set.Dispose();

    [Benchmark(Baseline = true)]
    public int Md5sum() => ChecksumProcess.Run("md5sum", _set.Files);

    [Benchmark]
    public int Md5Helper()
    {
        int length = 0;
        foreach (var file in _set.Files)
            length += MD5Helper.GetMD5Hash(file).Length;
        return length;
    }
}
