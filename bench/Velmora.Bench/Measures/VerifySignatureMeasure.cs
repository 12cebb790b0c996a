using BenchmarkDotNet.Attributes;
using Res;
using Res.Trust;
using Velmora.Bench.Running;

namespace Velmora.Bench.Measures;

/// <summary>
/// The signature's own check of the 10,000-file list (the signature file read, the statement checked against
/// the trusted key, its list name, version and expiry), against the goal of one millisecond. The list's and
/// the file table's digests grow with the list and are part of <see cref="VerifySignedMeasure"/>.
/// </summary>
[Measure("verify-signed-signature", Operation = "check", BaselineSeconds = 0.001)]
public class VerifySignatureMeasure
{
    private SignedUpdateSet _set = null!;

    [GlobalSetup]
    public void Setup() => _set = new SignedUpdateSet();

    [GlobalCleanup]
    public void Cleanup() => _set.Dispose();

    [Benchmark]
    public long CheckSignature() =>
        ListVerification.CheckSignature(_set.ListPath, ResDefine.FilesDataName, _set.Version, _set.Signature, _set.Keys, DateTimeOffset.UtcNow).Statement.Size;
}
