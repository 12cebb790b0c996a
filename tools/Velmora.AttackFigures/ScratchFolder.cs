namespace Velmora.AttackFigures;

/// <summary>A data folder of its own for one case, removed afterwards.</summary>
internal sealed class ScratchFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("velmora-attack-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // a file still open is left for the system's temp cleaning
        }
    }
}
