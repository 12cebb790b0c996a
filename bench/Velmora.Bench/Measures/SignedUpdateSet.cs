/*
 * Builds on disk the signed update set that the signature measures check, all of it in the
 * constructor. It extends the list of a fresh LargeUpdateSet with small files, saves it, signs the
 * saved bytes and makes the signing key's public half the trusted one. The properties then hand
 * out the results, and Dispose passes to the large set, whose folder holds the files.
 */
using Res;
using Res.Trust;
using Velmora.Pack.Signing;

namespace Velmora.Bench.Measures;

/// <summary>
/// The large update set grown to a list of <see cref="FileCount"/> files with small bundles (1 KiB each), its
/// "Files.txt" signed as the packer signs it, and the key ring that trusts the signing key.
/// </summary>
public sealed class SignedUpdateSet : IDisposable
{
    /// <summary>
    /// Length of the whole list, the large set's own entries included: if 12 are already listed,
    /// the loop adds 9,988.
    /// </summary>
    public const int FileCount = 10_000;
    private const int SmallFileBytes = 1024;

    private readonly LargeUpdateSet _large = new();

    public SignedUpdateSet()
    {
        var list = FilesData.Parse(FilesData.ReadText(Path.Combine(_large.SetFolder, ResDefine.FilesDataName)));
        var version = list.AppVersion.ToString();
        // The fixed seed repeats the same file contents, and so the same digests, on each run.
        var random = new Random(10_000);
        for (int i = list.resDataList.Count; i < FileCount; i++)
        {
            var name = $"bench_small{i:D5}{ResDefine.ABExtName}";
            var bytes = new byte[SmallFileBytes];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(_large.SetFolder, name), bytes);
            list.AddResData(new ResData { ResName = name, ResZipName = name, ResMD5 = MD5Helper.GetMD5Hash(bytes), ResVer = version, ResState = ResUpdateState.Normal, ResZipSize = SmallFileBytes, ResSize = SmallFileBytes, ResPath = version });
        }
        // Sorted before saving because Names and Paths take their order from here; callers pair
        // Names[i] with Paths[i].
        list.resDataList.Sort((a, b) => string.CompareOrdinal(a.ResName, b.ResName));
        var listPath = Path.Combine(_large.SetFolder, ResDefine.FilesDataName);
        list.Save(listPath, FilesData.Utf8WithoutBom);
        // Read back so that the signature covers the exact bytes on disk.
        ListBytes = File.ReadAllBytes(listPath);
        Version = version;
        Names = [.. list.resDataList.Select(r => r.ResName)];
        Paths = [.. Names.Select(n => Path.Combine(_large.SetFolder, n))];
        using var key = SigningKey.Create();
        // The lazy Select reads each file only when the signer enumerates it.
        Signature = ListSigner.Sign(ResDefine.FilesDataName, ListBytes, version, Names.Select(n => KeyValuePair.Create(n, File.ReadAllBytes(Path.Combine(_large.SetFolder, n)))),
            DateTimeOffset.UtcNow.AddDays(30), key);
        File.WriteAllBytes(SignatureFile.Of(listPath), Signature);
        TrustSettings.Current = new TrustSettings { TrustedKeys = [key.PublicKey] };
        Keys = TrustedKeyRing.Load();
        ListPath = listPath;
    }

    public string ListPath { get; }

    public byte[] ListBytes { get; }

    public byte[] Signature { get; }

    public string Version { get; }

    /// <summary>Every listed file's name and path, in list order.</summary>
    public string[] Names { get; }

    public string[] Paths { get; }

    public TrustedKeyRing Keys { get; }

    public void Dispose() => _large.Dispose();
}
