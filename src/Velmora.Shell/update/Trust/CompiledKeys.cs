using System.Reflection;

namespace Res.Trust;

/// <summary>
/// The public keys built into the client: every ".pub" file a release build embeds under "ReleaseKeys/"
/// (dotnet publish -p:ReleaseKeys=path/to/signing.pub; several separated by ";"). A development build has none.
/// </summary>
public static class CompiledKeys
{
    public const string ResourcePrefix = "ReleaseKeys/";

    /// <summary>The keys built into this shell.</summary>
    public static IReadOnlyList<ContentKey> All { get; } = From(typeof(CompiledKeys).Assembly);

    /// <summary>The keys embedded in <paramref name="assembly"/>; one that cannot be read stops the start, as a build fault would.</summary>
    public static IReadOnlyList<ContentKey> From(Assembly assembly)
    {
        var keys = new List<ContentKey>();
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            try
            {
                keys.Add(ContentKey.Parse(reader.ReadToEnd()));
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"The key {name} built into {assembly.GetName().Name} is no public key: {e.Message}", e);
            }
        }
        return keys;
    }
}
