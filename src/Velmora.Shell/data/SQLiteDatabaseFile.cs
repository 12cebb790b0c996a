using System.Globalization;
using System.IO.Compression;
using Velmora.Engine;

/// <summary>The database file's neighbours: the copy shipped in the installed package, and the place a damaged file is moved to.</summary>
internal static class SQLiteDatabaseFile
{
    // the files SQLite keeps next to a database while it is used
    private static readonly string[] s_companions = ["", "-wal", "-shm", "-journal"];

    /// <summary>
    /// The bytes of the database shipped as "assets/&lt;name&gt;" in the installed package, read at once;
    /// null when the package has none. A package that can't be read throws.
    /// </summary>
    public static byte[]? ReadPackaged(string name)
    {
        var url = Application.StreamingAssetsPath + "/" + name;
        if (!JarUrl.TryParse(url, out var jar))
            return null;
        if (!File.Exists(jar.PackagePath))
            return null;
        using var package = ZipFile.OpenRead(jar.PackagePath);
        var entry = package.GetEntry(jar.Entry);
        if (entry is null)
            return null;
        using var stream = entry.Open();
        using var bytes = new MemoryStream((int)entry.Length);
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>Renames the database and its companion files to "&lt;path&gt;.corrupt-&lt;UTC time&gt;…" and returns the new database path; nothing is deleted.</summary>
    public static string MoveAside(string path)
    {
        var stamp = MyTimer.GetCurrentDateTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (int n = 2; s_companions.Any(suffix => File.Exists(aside + suffix)); n++)
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        foreach (var suffix in s_companions)
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }
}
