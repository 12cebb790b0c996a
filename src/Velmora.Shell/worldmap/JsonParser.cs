using System.Text.Json;
using Velmora.Engine;

/// <summary>The JSON documents of the bundle "json", parsed once per asset name and kept.</summary>
public static class JsonParser
{
    public const string JsonBundleName = "json";

    private static readonly Dictionary<string, MapData> s_parsed = new(StringComparer.Ordinal);

    /// <summary>The map layout of that asset; none, after an error line, when it is missing or is no JSON map.</summary>
    public static MapData? ParseJson(string assetName)
    {
        if (s_parsed.TryGetValue(assetName, out var cached))
            return cached;
        var asset = ResourceManager.Instance?.LoadAsset<TextAsset>(JsonBundleName, assetName);
        if (asset is null)
        {
            Log.Error("JsonParser: no asset {0} in bundle {1}", assetName, JsonBundleName);
            return null;
        }
        MapData? map;
        try
        {
            map = JsonSerializer.Deserialize(asset.Bytes, MapJsonContext.Default.MapData);
        }
        catch (JsonException e)
        {
            Log.Error("JsonParser: {0} is no map layout: {1}", assetName, e.Message);
            return null;
        }
        if (map is null)
        {
            Log.Error("JsonParser: {0} is empty", assetName);
            return null;
        }
        s_parsed[assetName] = map;
        return map;
    }

    /// <summary>Forgets every parsed document (tests start each run with new content).</summary>
    internal static void Clear() => s_parsed.Clear();
}
