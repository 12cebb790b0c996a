using System.Text;
using Velmora.DevServer;

namespace Velmora.EndToEnd.Infrastructure;

/// <summary>
/// A small content folder of the test's own scripts and tables, with the demo's empty scene, so the
/// game can restart; its files are edited while the game runs.
/// </summary>
public sealed class ContentSources : IDisposable
{
    private const string EmptySceneFolder = "bundles/emptyscene";

    private readonly TempFolder _folder = new();

    public ContentSources(IReadOnlyDictionary<string, string> files)
    {
        var demo = RepositoryContent.Find() ?? throw new DirectoryNotFoundException("no content/ above the tests");
        var emptyScene = System.IO.Path.Combine(Path, EmptySceneFolder);
        Directory.CreateDirectory(emptyScene);
        foreach (var file in Directory.GetFiles(System.IO.Path.Combine(demo, EmptySceneFolder)))
            File.Copy(file, System.IO.Path.Combine(emptyScene, System.IO.Path.GetFileName(file)));
        foreach (var (name, text) in files)
            Write(name, text);
    }

    public string Path => _folder.Path;

    /// <summary>Writes a file of the content (path under the content folder), as an editor saves it.</summary>
    public void Write(string name, string text)
    {
        var file = System.IO.Path.Combine(Path, name);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text, Encoding.UTF8);
    }

    public void Dispose() => _folder.Dispose();
}
