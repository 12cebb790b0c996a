using System.Collections.Frozen;

namespace Velmora.LuaApi;

/// <summary>Names as Lua source may spell them.</summary>
public static class LuaNames
{
    private static readonly FrozenSet<string> s_keywords = new[]
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in",
        "local", "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>A parameter's name, with "_" after one that is a Lua keyword.</summary>
    public static string Parameter(string? name) =>
        string.IsNullOrEmpty(name) ? "arg" : s_keywords.Contains(name) ? name + "_" : name;

    /// <summary>True when <paramref name="name"/> can follow a "." or ":" in Lua source.</summary>
    public static bool IsIdentifier(string name) =>
        name.Length > 0 && !char.IsDigit(name[0]) && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') && !s_keywords.Contains(name);
}
