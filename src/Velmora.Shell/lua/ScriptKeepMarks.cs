using System.Text.RegularExpressions;

/// <summary>
/// The top-level locals a script marks to keep across a reload of its code: a <c>local</c> declaration
/// with "@keep" in its line's comment (<c>local jobs = {} -- @keep</c>; every name of a
/// <c>local a, b = …</c> line). A local not marked takes the value the new code gives it.
/// </summary>
public static partial class ScriptKeepMarks
{
    public const string Mark = "@keep";

    public static IReadOnlyList<string> Parse(string source) =>
        Declaration().Matches(source)
            .SelectMany(m => m.Groups["names"].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            .Where(name => name != "function")
            .Distinct(StringComparer.Ordinal)
            .ToArray();

    [GeneratedRegex(@"^[ \t]*local[ \t]+(?<names>[A-Za-z_]\w*(?:[ \t]*,[ \t]*[A-Za-z_]\w*)*)[^\r\n]*?--[^\r\n]*@keep\b", RegexOptions.Multiline)]
    private static partial Regex Declaration();
}
