/// <summary>Two small string and file helpers for the scripts.</summary>
public static class StringHelper
{
    /// <summary>The piece at <paramref name="getIndex"/> of <paramref name="data"/> split at any character of <paramref name="separator"/>; <paramref name="data"/> itself when there is no such piece.</summary>
    public static string SplitString(string data, string separator, int getIndex)
    {
        if (string.IsNullOrEmpty(data) || string.IsNullOrEmpty(separator))
            return data;
        var pieces = data.Split(separator.ToCharArray());
        return getIndex >= 0 && getIndex < pieces.Length ? pieces[getIndex] : data;
    }

    /// <summary>Writes <paramref name="content"/> without its line feeds as a new text file, replacing any file at <paramref name="path"/>.</summary>
    public static void CreateText(string path, string content)
    {
        content = (content ?? string.Empty).Replace("\n", string.Empty, StringComparison.Ordinal);
        if (File.Exists(path))
            File.Delete(path);
        File.WriteAllText(path, content);
    }
}
