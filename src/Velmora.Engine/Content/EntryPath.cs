namespace Velmora.Engine;

/// <summary>
/// Rules for the names of archive entries and content files: relative, forward slashes, no parent
/// steps, no drive letters. A name breaking them could reach outside the folder it is read from.
/// </summary>
public static class EntryPath
{
    /// <summary>Why the name is unsafe, or null when it is a plain relative path.</summary>
    public static string? FindProblem(string name)
    {
        if (name.Length == 0)
            return "it is empty";
        if (name.Contains('\\'))
            return "it contains a backslash";
        if (name.Contains(':'))
            return "it names a drive or a scheme";
        if (name[0] == '/')
            return "it is an absolute path";
        if (name.Contains('\0'))
            return "it contains a NUL character";
        foreach (var part in name.Split('/'))
        {
            if (part == "..")
                return "it steps up to a parent folder";
        }
        return null;
    }

    /// <summary>Throws <see cref="InvalidDataException"/> naming the entry when it is unsafe.</summary>
    public static void Check(string name)
    {
        var problem = FindProblem(name);
        if (problem is not null)
            throw new InvalidDataException($"entry '{name}' is refused: {problem}, so it would escape its folder");
    }
}
