/// <summary>A lookup from a resource name to its folder and bundle name; call <see cref="AnalyticData"/> before the lookups.</summary>
public sealed class ResourcePathConfig
{
    public List<string>? resPathList;
    public List<string>? resAbNameList;
    public List<ResPathInfo>? resInfoList;
    public Dictionary<string, ResPathInfo>? resInfoMap;

    public ResourcePathConfig()
    {
    }

    /// <summary>The lists are the keys (folders, bundle names) and the values (records) of the maps, in the maps' order.</summary>
    public ResourcePathConfig(
        IEnumerable<KeyValuePair<string, int>> resPathMap,
        IEnumerable<KeyValuePair<string, int>> resAbNameMap,
        IEnumerable<KeyValuePair<string, ResPathInfo>> resInfoMap)
    {
        resPathList = resPathMap.Select(static pair => pair.Key).ToList();
        resAbNameList = resAbNameMap.Select(static pair => pair.Key).ToList();
        resInfoList = resInfoMap.Select(static pair => pair.Value).ToList();
    }

    /// <summary>Builds the lookup by resource name once; a repeated name throws <see cref="ArgumentException"/>.</summary>
    public void AnalyticData()
    {
        if (resInfoMap is not null)
            return;
        var map = new Dictionary<string, ResPathInfo>(StringComparer.Ordinal);
        foreach (var info in resInfoList ?? [])
            map.Add(info.resName, info);
        resInfoMap = map;
    }

    public string? GetPath(string resName) => Find(resName) is { } info ? resPathList![info.resPathIndex] : null;

    public string? GetABName(string resName) => Find(resName) is { } info ? resAbNameList![info.resAbNameIndex] : null;

    private ResPathInfo? Find(string resName)
    {
        var map = resInfoMap ?? throw new InvalidOperationException("AnalyticData must run before a lookup.");
        return map.GetValueOrDefault(resName);
    }
}
