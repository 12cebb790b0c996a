namespace Velmora.DevServer;

/// <summary>The repository's content sources: the nearest "content" folder beside a solution file, walking up from a folder.</summary>
public static class RepositoryContent
{
    public const string FolderName = "content";
    private const string SolutionFile = "Velmora.slnx";

    /// <summary>The folder, or null when there is none above <paramref name="startFolder"/> (the program's folder when not given).</summary>
    public static string? Find(string? startFolder = null)
    {
        for (var dir = new DirectoryInfo(startFolder ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, SolutionFile)))
                return candidate;
        }
        return null;
    }
}
