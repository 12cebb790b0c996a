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
        var asset = LoadText(assetName);
        return asset is null ? null : Keep(assetName, Parse(asset.Bytes));
    }

    /// <summary>
    /// Parses the layout of that asset on a worker, so a large layout costs the frame nothing; the task's
    /// result goes to <see cref="Keep"/> on the main thread. Already parsed or missing: a finished task.
    /// </summary>
    internal static Task<ParsedLayout> ParseInBackground(string assetName)
    {
        if (s_parsed.TryGetValue(assetName, out var cached))
            return Task.FromResult(new ParsedLayout(cached, null));
        var asset = LoadText(assetName);
        if (asset is null)
            return Task.FromResult(new ParsedLayout(null, null));
        byte[] bytes = asset.Bytes;
        return Task.Run(() => Parse(bytes));
    }

    /// <summary>Keeps a parsed layout under its asset name (main thread); its fault is logged instead.</summary>
    internal static MapData? Keep(string assetName, ParsedLayout parsed)
    {
        if (s_parsed.TryGetValue(assetName, out var cached))
            return cached;
        if (parsed.Map is null)
        {
            if (parsed.Fault is { } fault)
                Log.Error("JsonParser: {0} {1}", assetName, fault);
            return null;
        }
        s_parsed[assetName] = parsed.Map;
        return parsed.Map;
    }

    /// <summary>Forgets every parsed document (tests start each run with new content).</summary>
    internal static void Clear() => s_parsed.Clear();

    private static TextAsset? LoadText(string assetName)
    {
        var asset = ResourceManager.Instance?.LoadAsset<TextAsset>(JsonBundleName, assetName);
        if (asset is null)
            Log.Error("JsonParser: no asset {0} in bundle {1}", assetName, JsonBundleName);
        return asset;
    }

    // thread-free: touches neither the cache nor the log
    private static ParsedLayout Parse(byte[] bytes)
    {
        try
        {
            var map = JsonSerializer.Deserialize(bytes, MapJsonContext.Default.MapData);
            return map is null ? new ParsedLayout(null, "is empty") : new ParsedLayout(map, null);
        }
        catch (JsonException e)
        {
            return new ParsedLayout(null, "is no map layout: " + e.Message);
        }
    }
}
