namespace Res;

/// <summary>
/// Checks a relative file name that comes from a file list, a server or a script before it is joined
/// to a local folder: it must name something inside that folder. Rejected: empty names, a leading "/",
/// a ".." segment, backslashes (a second separator on some systems), colons (drives, schemes) and NULs.
/// </summary>
public static class ResNameGuard
{
    private const string ParentSegment = "..";

    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrEmpty(name) || name[0] == '/' || name.AsSpan().IndexOfAny('\\', ':', '\0') >= 0)
            return false;
        foreach (var segment in name.AsSpan().Split('/'))
        {
            if (name.AsSpan()[segment].SequenceEqual(ParentSegment))
                return false;
        }
        return true;
    }
}
