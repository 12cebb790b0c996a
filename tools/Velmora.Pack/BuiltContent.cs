using Velmora.Engine;

namespace Velmora.Pack;

/// <summary>One content version built: the files of the bundle folder by name, and the built-in resources.</summary>
internal sealed record BuiltContent(SortedDictionary<string, byte[]> Files, BundleWriter Builtin);
