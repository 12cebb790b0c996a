/*
 * Creates a uniquely named folder under the system's temporary folder and deletes it with
 * everything in it on Dispose.
 */
namespace Velmora.EndToEnd.Infrastructure;

/// <summary>A scratch folder removed after the test.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("velmora-e2e-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
