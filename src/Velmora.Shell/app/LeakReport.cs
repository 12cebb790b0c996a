using System.Globalization;
using System.Text;
using Velmora.Engine;

/// <summary>
/// What a scene change left behind: the bundles still open (those outside the bundle cache count as
/// leaks), the assets of unloaded bundles that live components still hold, pool objects not returned and
/// the Lua references the shell holds (those of a replaced environment count as leaks).
/// </summary>
public sealed record LeakReport(
    string Scene,
    IReadOnlyList<OpenBundle> Bundles,
    IReadOnlyList<HeldAsset> HeldAssets,
    IReadOnlyList<PoolLeak> Pools,
    IReadOnlyList<LuaReference> LuaReferences)
{
    public int LeakedBundles => Bundles.Count(b => b.IsLeak);

    public int PoolObjects => Pools.Sum(p => p.Count);

    public int StaleLuaReferences => LuaReferences.Count(r => r.Stale);

    public bool IsClean => LeakedBundles == 0 && HeldAssets.Count == 0 && PoolObjects == 0 && StaleLuaReferences == 0;

    /// <summary>Takes the report now, as the scene <paramref name="scene"/> has just loaded.</summary>
    public static LeakReport Take(string scene) => new(
        scene,
        OpenBundle.All(),
        Resources.FindHeldAssetsOfUnloadedBundles(),
        PoolRegistry.Leaks(),
        LuaReferenceScan.Find(LuaBehaviour.luaEnv));

    /// <summary>One line: what leaked, the kinds that did, or that nothing did.</summary>
    public string Summary
    {
        get
        {
            var kinds = new List<string>();
            if (LeakedBundles > 0)
                kinds.Add(Count(LeakedBundles, "bundle") + " open outside the cache");
            if (HeldAssets.Count > 0)
                kinds.Add(Count(HeldAssets.Count, "asset") + " of unloaded bundles held");
            if (PoolObjects > 0)
                kinds.Add(Count(PoolObjects, "pool object") + " not returned");
            if (StaleLuaReferences > 0)
                kinds.Add(Count(StaleLuaReferences, "Lua reference") + " of a replaced environment held");
            return $"Leak check after '{Scene}': " + (kinds.Count == 0 ? "nothing left behind" : string.Join("; ", kinds));
        }
    }

    /// <summary>The summary, then every item of each kind on its own line.</summary>
    public string Details()
    {
        var text = new StringBuilder(Summary).AppendLine();
        Section(text, "bundles still open", Bundles.Select(b => $"{b.Name}: {b.Status}{(b.IsLeak ? "  <- leak" : "")}"));
        Section(text, "assets of unloaded bundles still held", HeldAssets.Select(a =>
            $"{a.Asset.GetType().Name} '{a.Asset.Name}' of {a.Bundle}, held by {LuaReferenceScan.PathOf(a.Holder.SceneObject)} {a.Holder.GetType().Name}.{a.Field}"));
        Section(text, "pool objects not returned", Pools.Select(p => $"{p.Pool}: {p.Count.ToString(CultureInfo.InvariantCulture)} {p.What}"));
        Section(text, "Lua references the shell holds", LuaReferences.Select(r => $"{r.Kind} held by {r.Holder}{(r.Stale ? "  <- of a replaced environment" : "")}"));
        return text.ToString().TrimEnd();
    }

    private static void Section(StringBuilder text, string title, IEnumerable<string> lines)
    {
        var items = lines.ToList();
        text.Append("  ").Append(title).Append(": ").Append(items.Count.ToString(CultureInfo.InvariantCulture)).AppendLine();
        foreach (var line in items)
            text.Append("    ").AppendLine(line);
    }

    private static string Count(int count, string noun) =>
        count.ToString(CultureInfo.InvariantCulture) + " " + noun + (count == 1 ? "" : "s");
}
