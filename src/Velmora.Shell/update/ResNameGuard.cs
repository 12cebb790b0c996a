using Res;
using Velmora.Engine;

/// <summary>
/// Names from file lists, index files and servers become paths under the data and cache folders: a name
/// that would leave its folder (a ".." step, an absolute path, a backslash, a drive letter) is refused.
/// </summary>
public static class ResNameGuard
{
    /// <summary>True for a plain relative name; a refused one is logged with <paramref name="source"/>, the list that named it.</summary>
    public static bool IsSafe(string? name, string source)
    {
        var problem = name is null ? "it is missing" : EntryPath.FindProblem(name);
        if (problem is null)
            return true;
        Log.Warning("{0} names the file \"{1}\", which is refused: {2}", source, name, problem);
        return false;
    }

    /// <summary>Drops every record whose name or download name is refused, then indexes the list again.</summary>
    public static FilesData RemoveUnsafe(FilesData list, string source)
    {
        list.resDataList.RemoveAll(r => !IsSafe(r.ResName, source) || !IsSafe(r.ResZipName, source));
        list.OnAfterDeserialize();
        return list;
    }
}
