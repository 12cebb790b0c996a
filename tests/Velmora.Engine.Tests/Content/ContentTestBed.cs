using System.Diagnostics;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Content;

/// <summary>
/// A test player with a scratch folder; on dispose every bundle still open is unloaded (the list of
/// loaded bundles is process-wide) and the folder removed.
/// </summary>
public sealed class ContentTestBed : IDisposable
{
    public ContentTestBed()
    {
        Folder = Directory.CreateTempSubdirectory("velmora-content-").FullName;
    }

    public TestPlayer T { get; } = new();

    public string Folder { get; }

    public LogRecorder Logs => T.Logs;

    public string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(Folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Runs frames until the operation is done (work on other threads lands between frames).</summary>
    public void StepUntilDone(AsyncOperation operation)
    {
        var clock = Stopwatch.StartNew();
        while (!operation.IsDone)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the operation did not complete in time");
            T.Step();
            Thread.Sleep(1);
        }
    }

    public string ErrorText() => string.Join("\n", Logs.OfType(LogType.Error).Select(e => e.Condition));

    public void Dispose()
    {
        foreach (var bundle in AssetBundle.AllLoadedAssetBundles)
            bundle.Unload(true);
        T.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
