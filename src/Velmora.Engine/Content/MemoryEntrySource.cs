/*
 * Serves package entries from a dictionary of byte arrays: a missing name throws
 * FileNotFoundException, and Dispose has nothing to release.
 */
namespace Velmora.Engine;

/// <summary>Entries held in memory by name.</summary>
internal sealed class MemoryEntrySource(IReadOnlyDictionary<string, byte[]> entries) : IEntrySource
{
    public bool Contains(string entry) => entries.ContainsKey(entry);

    public byte[] Read(string entry) => entries.TryGetValue(entry, out var bytes) ? bytes : throw new FileNotFoundException($"no entry '{entry}'");

    public void Dispose()
    {
    }
}
