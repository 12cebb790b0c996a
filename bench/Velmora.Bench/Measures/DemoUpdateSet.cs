using Velmora.Pack;

namespace Velmora.Bench.Measures;

/// <summary>The demo content packed into a scratch folder, for measures over its update set.</summary>
public sealed class DemoUpdateSet : IDisposable
{
    public DemoUpdateSet()
    {
        Folder = Directory.CreateTempSubdirectory("velmora-bench-pack-").FullName;
        var result = ContentPacker.Pack(FindContent(), Folder);
        UpdateFolder = result.UpdateFolder ?? throw new InvalidOperationException("The demo content has no update set.");
        Files = Directory.GetFiles(UpdateFolder).Order(StringComparer.Ordinal).ToArray();
        Bytes = Files.Sum(f => new FileInfo(f).Length);
    }

    public string Folder { get; }

    /// <summary>The update set's folder: its files and their "Files.txt".</summary>
    public string UpdateFolder { get; }

    public string[] Files { get; }

    public long Bytes { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    /// <summary>The repository's content folder, found above wherever the benchmark process runs.</summary>
    public static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException($"No repository above {AppContext.BaseDirectory}.");
    }
}
