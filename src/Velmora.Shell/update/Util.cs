using Velmora.Engine;

/// <summary>A one-step bundle lookup (persistent copy first, package copy second) and the message-compression switch.</summary>
public static class Util
{
    /// <summary>When set, every payload from a game server is gunzipped before the scripts see it.</summary>
    public static bool CompressMessage;

    public static string GetDownloadPath() => Application.PersistentDataPath;

    /// <summary>The package's asset root as a package URL, without a trailing "/".</summary>
    public static string GetLocalAssetBundlePath() => "jar:file://" + Application.DataPath + "!/assets";

    /// <summary>
    /// The persistent copy when that file exists, else the package copy, which is not tested. A name that
    /// would leave the persistent folder is never looked for there.
    /// </summary>
    public static string FindAssetBundlePath(string bundleName)
    {
        if (EntryPath.FindProblem(bundleName) is null)
        {
            var local = GetDownloadPath() + "/" + bundleName;
            if (File.Exists(local))
                return local;
        }
        return GetLocalAssetBundlePath() + "/" + bundleName;
    }
}
