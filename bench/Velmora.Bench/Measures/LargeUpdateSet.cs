using Res;

namespace Velmora.Bench.Measures;

/// <summary>
/// The demo update set grown past 200 MiB with incompressible filler bundles of the sizes a real update
/// carries (a few large ones, more middling and small ones), listed in its "Files.txt" with their sizes
/// and MD5s the way the packer lists its own files. The last filler makes the set exactly <see cref="TotalMiB"/>.
/// </summary>
public sealed class LargeUpdateSet : IDisposable
{
    /// <summary>The size of every listed file together.</summary>
    public const int TotalMiB = 210;

    private const int MiB = 1 << 20;
    private static readonly int[] s_fillerMiB = [48, 32, 24, 16, 16, 12, 8, 8, 8, 6, 4, 4, 4, 2, 2, 2, 1, 1, 1];

    private readonly DemoUpdateSet _demo = new();

    public LargeUpdateSet()
    {
        var list = FilesData.Parse(FilesData.ReadText(Path.Combine(SetFolder, ResDefine.FilesDataName)));
        var version = list.AppVersion.ToString();
        // fixed seed: every run serves the same bytes
        var random = new Random(20_301);
        long rest = (long)TotalMiB * MiB - list.resDataList.Sum(r => r.ResZipSize) - s_fillerMiB.Sum(size => (long)size * MiB);
        var sizes = s_fillerMiB.Select(size => (long)size * MiB).Append(rest).ToArray();
        for (int i = 0; i < sizes.Length; i++)
        {
            var name = $"bench_filler{i:D2}{ResDefine.ABExtName}";
            var bytes = new byte[sizes[i]];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(SetFolder, name), bytes);
            list.AddResData(new ResData
            {
                ResName = name,
                ResZipName = name,
                ResMD5 = MD5Helper.GetMD5Hash(bytes),
                ResVer = version,
                ResState = ResUpdateState.Normal,
                ResZipSize = bytes.LongLength,
                ResSize = bytes.LongLength,
                ResPath = version,
            });
        }
        list.resDataList.Sort((a, b) => string.CompareOrdinal(a.ResName, b.ResName));
        list.Save(Path.Combine(SetFolder, ResDefine.FilesDataName), FilesData.Utf8WithoutBom);
        Records = list.resDataList;
    }

    /// <summary>The packer's output folder, which the content server serves.</summary>
    public string PackFolder => _demo.Folder;

    /// <summary>The folder of the set's files and their list.</summary>
    public string SetFolder => _demo.UpdateFolder;

    /// <summary>Every listed file, in name order.</summary>
    public IReadOnlyList<ResData> Records { get; }

    public void Dispose() => _demo.Dispose();
}
