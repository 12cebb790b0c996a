using Res;

namespace Velmora.Pack;

/// <summary>Makes the file list ("Files.txt") of a set of built files: one record per file, in name order, with its MD5 and size.</summary>
internal static class FileList
{
    /// <param name="version">the list's version (both appVersion and appNewVersion)</param>
    /// <param name="state">each record's state</param>
    /// <param name="resPath">the server folder of every record ("" in the package)</param>
    /// <param name="fileVersion">the version text of a file, from its name and MD5</param>
    public static FilesData Create(IReadOnlyDictionary<string, byte[]> files, AppVersion version, ResUpdateState state, string resPath,
        Func<string, string, string> fileVersion)
    {
        var records = new List<ResData>();
        foreach (var (name, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            var md5 = MD5Helper.GetMD5Hash(bytes);
            records.Add(new ResData
            {
                ResName = name,
                ResZipName = name,
                ResMD5 = md5,
                ResVer = fileVersion(name, md5),
                ResState = state,
                ResZipSize = bytes.LongLength,
                ResSize = bytes.LongLength,
                ResPath = resPath,
            });
        }
        var list = new FilesData();
        list.InitData(version, records);
        return list;
    }
}
