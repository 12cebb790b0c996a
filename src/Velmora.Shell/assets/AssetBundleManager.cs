using System.Collections;
using Res;
using Velmora.Engine;

/// <summary>
/// The bundle cache: opens bundles from the data folder (isOut) or the package folder and hands the same
/// bundle to every later request under the name it was asked for, until it is cleared or released by
/// name. It also holds the bundle of the game's Lua code. The cache is static, so it outlives a restart.
/// Nothing here throws for a missing or unreadable bundle: the result is none after a log line.
/// </summary>
public sealed class AssetBundleManager : SceneSingleton<AssetBundleManager>
{
    public const int LIFECYCLETIMES = 10;

    private const string MissingText = "AssetBundle:{0}不存在路径:{1}！！";
    private const string RefusedText = "AssetBundle:{0} is refused: {1}";
    private const string LoadedText = "加载AssetBundle成功:{0}，{1}";

    /// <summary>The cached bundles by the name they were asked for.</summary>
    public static readonly Dictionary<string, AssetBundleInfo> abInfoMap = new(StringComparer.Ordinal);

    private static AssetBundle? luaCodeAB;

    public void Initialize()
    {
    }

    public void Uninitialize()
    {
        ClearLuaCodeAB();
        Clear();
    }

    /// <summary>The cached bundle (its count raised), or the bundle opened now and cached.</summary>
    public AssetBundle? GetAssetBundle(string abPath, bool isOut)
    {
        if (TryGetCached(abPath, out var info))
        {
            info.RefCount++;
            info.LeftLife = LIFECYCLETIMES;
            return info.AB;
        }
        return Open(abPath, isOut, MissingText, "载入AssetBundle:{0}失败！！") is { } ab ? Cache(abPath, ab) : null;
    }

    /// <summary>Opens the bundle without the cache; the caller owns it and must unload it.</summary>
    public AssetBundle? GetLoadAssetBundle(string abPath, bool isOut) =>
        Open(abPath, isOut, "特殊处理AssetBundle:{0}不存在路径:{1}！！", "特殊处理AssetBundle:{0}失败！！");

    /// <summary>
    /// A routine for the caller to run: calls back with the cached bundle at once (its count unchanged),
    /// or opens the bundle asynchronously, caches it and calls back with it (none when it can't be had).
    /// </summary>
    public IEnumerator AsyncLoadAB(string abPath, Action<AssetBundle?> callback, bool isOut)
    {
        if (TryGetCached(abPath, out var cached))
        {
            callback(cached.AB);
            yield break;
        }
        if (!TryGetPath(abPath, isOut, MissingText, out var path))
        {
            callback(null);
            yield break;
        }
        var request = AssetBundle.LoadFromFileAsync(path);
        yield return request;
        var ab = request.AssetBundle;
        if (ab is null)
        {
            if (ResDefine.DebugWin)
                Log.Warning("AssetBundle:{0} Failed to load AssetBundle!", path);
            callback(null);
            yield break;
        }
        // another load of the same name may have finished meanwhile: keep one bundle per name
        if (TryGetCached(abPath, out var winner))
        {
            ab.Unload(false);
            callback(winner.AB);
            yield break;
        }
        Log.Debug("异步加载AssetBundle成功:{0}，{1}", ab.Name, path);
        callback(Cache(abPath, ab));
    }

    /// <summary>Lowers the count of the cached bundle of that name; the bundle stays open and cached.</summary>
    public void ReleaseAssetBundle(AssetBundle? ab)
    {
        if (ab is not null && abInfoMap.TryGetValue(ab.Name, out var info))
            info.RefCount--;
    }

    /// <summary>Forced release: the entry <paramref name="abName"/> + ".assetbundle" is removed and its bundle unloaded now, whatever its count.</summary>
    public static void ReleaseAssetBundle(string abName)
    {
        if (abInfoMap.Remove(abName + ResDefine.ABExtName, out var info))
            info.Unload();
    }

    public void Clear()
    {
        foreach (var info in abInfoMap.Values)
            info.Unload();
        abInfoMap.Clear();
    }

    public void SetluaCodeAB(AssetBundle? ab) => luaCodeAB = ab;

    /// <summary>The Lua code bundle, or none; never loads anything.</summary>
    public static AssetBundle? LoadLuaAB() => luaCodeAB;

    public static void ClearLuaCodeAB()
    {
        luaCodeAB?.Unload(false);
        luaCodeAB = null;
    }

    /// <summary>The source of one script from the Lua code bundle, or none.</summary>
    public static byte[]? LoadLuaFileFromAB(string fileName)
    {
        var ab = LoadLuaAB();
        if (IsNull(ab))
            return null;
        var asset = ab!.LoadAsset<TextAsset>(fileName);
        if (asset is null)
            return null;
        var bytes = asset.Bytes;
        DestroyImmediate(asset);
        return bytes;
    }

    /// <summary>The live cached entry; one whose bundle was unloaded behind the cache's back is dropped, so the name can be opened again.</summary>
    private static bool TryGetCached(string abPath, out AssetBundleInfo info)
    {
        if (!abInfoMap.TryGetValue(abPath, out info!))
            return false;
        if (!IsNull(info.AB))
            return true;
        abInfoMap.Remove(abPath);
        return false;
    }

    /// <summary>
    /// The bundle's path in the chosen folder. A name that would leave the folder is refused; a data-folder
    /// file must exist (the package folder may be inside the package archive, so it is not tested).
    /// </summary>
    private static bool TryGetPath(string abPath, bool isOut, string missingText, out string path)
    {
        path = (isOut ? ResDefine.DataPath : ResDefine.StreamPath) + abPath;
        if (EntryPath.FindProblem(abPath) is { } problem)
        {
            Log.Warning(RefusedText, abPath, problem);
            return false;
        }
        if (isOut && !File.Exists(path))
        {
            if (ResDefine.DebugWin)
                Log.Warning(missingText, abPath, path);
            return false;
        }
        return true;
    }

    /// <summary>Opens the bundle synchronously; none after the missing-file or the failure text.</summary>
    private static AssetBundle? Open(string abPath, bool isOut, string missingText, string failedText)
    {
        if (!TryGetPath(abPath, isOut, missingText, out var path))
            return null;
        var ab = AssetBundle.LoadFromFile(path);
        if (ab is null)
        {
            if (ResDefine.DebugWin)
                Log.Error(failedText, abPath);
            return null;
        }
        Log.Debug(LoadedText, ab.Name, path);
        return ab;
    }

    private static AssetBundle Cache(string abPath, AssetBundle ab)
    {
        ab.Name = abPath;
        abInfoMap[abPath] = new AssetBundleInfo(ab);
        return ab;
    }
}
