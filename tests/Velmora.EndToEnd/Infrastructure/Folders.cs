namespace Velmora.EndToEnd.Infrastructure;

/// <summary>Folder helpers of the tests.</summary>
public static class Folders
{
    /// <summary>Copies a folder's whole tree, empty folders included, into <paramref name="to"/>.</summary>
    public static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
