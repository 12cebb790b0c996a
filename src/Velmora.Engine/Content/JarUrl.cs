namespace Velmora.Engine;

/// <summary>A file inside the installed package: "jar:file://&lt;package path&gt;!/&lt;entry&gt;".</summary>
public sealed record JarUrl(string PackagePath, string Entry)
{
    public const string Prefix = "jar:file://";
    private const string Separator = "!/";

    public static bool IsJarUrl(string url) => url.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase);

    /// <summary>Splits a package URL; false for any other text or one without an entry.</summary>
    public static bool TryParse(string url, out JarUrl jar)
    {
        jar = null!;
        if (!IsJarUrl(url))
            return false;
        int split = url.IndexOf(Separator, Prefix.Length, StringComparison.Ordinal);
        if (split < 0)
            return false;
        var package = url[Prefix.Length..split];
        var entry = url[(split + Separator.Length)..];
        if (package.Length == 0 || entry.Length == 0)
            return false;
        jar = new JarUrl(package, entry);
        return true;
    }

    public override string ToString() => $"{Prefix}{PackagePath}{Separator}{Entry}";
}
