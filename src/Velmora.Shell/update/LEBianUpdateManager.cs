using System.Collections;
using Res;
using Velmora.Engine;

/// <summary>
/// The shell's side of the host's update SDK: asks the SDK for an update, logs its answer, preloads the
/// first bundles and the packed Lua code from the package, and reports completion. The SDK keeps the
/// package current, so every bundle here is read from the package.
/// </summary>
public sealed class LEBianUpdateManager : SceneSingleton<LEBianUpdateManager>
{
    private const string QueryUpdate = "LB_queryUpdate";

    private static readonly Dictionary<string, string> s_queryUpdateResults = new(StringComparer.Ordinal)
    {
        ["-1"] = "请求失败 ",
        ["-2"] = "SDK未准备好 ",
        ["-3"] = "use_lebian关闭了 ",
        ["1"] = "未知错误 ",
        ["2"] = "NO update load luaFile: ",
        ["3"] = "有非强更版本 ",
        ["4"] = "有强更版本 ",
    };

    /// <summary>What the start screen says when the packed Lua code cannot be read and the start-up stops.</summary>
    public const string LuaPackageFailedStatus = "游戏数据无法读取，启动已停止。请重新安装游戏。";

    internal SDKManager? sdKManager;
    internal Action? updateCallBack;
    internal bool isluaABDone;
    private int nowLoadABIndex;

    /// <summary>The bundles preloaded before the Lua code, one at a time, in this order.</summary>
    public string[] abFiles = ["mainatlas", "login_thirdskd", "music", "globalui", "csv"];

    /// <summary>Takes the SDK bridge from this object.</summary>
    public void Initialize() => sdKManager = GetComponent<SDKManager>();

    public void Uninitialize()
    {
        isluaABDone = false;
        sdKManager = null;
        updateCallBack = null;
    }

    /// <summary>Asks the host's update SDK for an update; without a bridge nothing is sent.</summary>
    public void ReQueryUpdate()
    {
        if (sdKManager is not null)
            sdKManager.Game2SDK(QueryUpdate, string.Empty);
    }

    /// <summary>
    /// Queries the SDK, then preloads the manifest, the resource manager, the bundles of <see cref="abFiles"/>
    /// and the Lua code from the package, and calls <paramref name="updateOverCallBack"/>. The SDK's answer
    /// does not change the sequence.
    /// </summary>
    public void StartUpdate(Action updateOverCallBack)
    {
        updateCallBack = updateOverCallBack;
        ReQueryUpdate();
        EngineLog.Log("lenght : " + abFiles.Length);
        if (abFiles.Length == 0)
            StartRoutine(LoadLuaAB());
        else
            StartRoutine(AssetBundleManager.Instance!.AsyncLoadAB(ResDefine.ManifestFileName, OnManifestLoaded, false));
    }

    /// <summary>One preloaded bundle is in (or failed to load: null); the next one follows.</summary>
    public void AsyncCallBack(AssetBundle? assetBundle)
    {
        nowLoadABIndex++;
        if (nowLoadABIndex >= abFiles.Length)
            StartRoutine(LoadLuaAB());
        else
            LoadNextAB();
    }

    private void OnManifestLoaded(AssetBundle? manifest) => StartRoutine(ResourceManager.Instance!.AsnycInitialize(LoadNextAB));

    private void LoadNextAB() =>
        StartRoutine(AssetBundleManager.Instance!.AsyncLoadAB(abFiles[nowLoadABIndex] + ResDefine.ABExtName, AsyncCallBack, false));

    private IEnumerator LoadLuaAB()
    {
        string url = ResDefine.StreamPath + ResDefine.LuaAssetName;
        if (ResDefine.DebugWin)
            Log.Info("加载内部Lua文件:{0}！！", url);
        var www = WebRequest.Get(url).Send();
        while (!www.IsDone)
        {
            // an error here would post a crash report on every start: the wait is no failure
            if (ResDefine.DebugWin)
                Log.Info("加载内部Lua文件中...");
            yield return new WaitForEndOfFrame();
        }
        if (www.Error is { } error)
        {
            ReportLuaABFailure(string.Format("WWW载入AssetBundle:{0}！！", error));
            yield break;
        }
        AssetBundle? luaAB;
        try
        {
            luaAB = AssetBundle.LoadFromMemory(CodeHelper.CodeBytes(www.Bytes, CodeType.Lua));
        }
        catch (Exception e)
        {
            GameStart.UpCrashStack(LogType.Exception, string.Format("Lua解码文件2！！:{0}", e.Message), true);
            Log.Error("Lua解码文件！！:{0}", e.Message);
            StopStartUp();
            yield break;
        }
        if (luaAB is null)
        {
            ReportLuaABFailure(string.Format("内部Lua文件:{0}失败！！", ResDefine.LuaAssetName));
            yield break;
        }
        AssetBundleManager.Instance!.SetluaCodeAB(luaAB);
        isluaABDone = true;
        updateCallBack?.Invoke();
        UpdateManager.Instance?.GetUpdateTips().assetLoad?.changeState(UpdateStateEnum.Success);
        yield return null;
    }

    private static void ReportLuaABFailure(string text)
    {
        GameStart.UpCrashStack(LogType.Exception, text, true);
        if (ResDefine.DebugWin)
            Log.Error(text);
        StopStartUp();
    }

    /// <summary>Without the Lua code the game cannot go on: the start screen says so and stays.</summary>
    private static void StopStartUp() => StartSplash.ShowStatus(LuaPackageFailedStatus);

    /// <summary>The SDK's answer: only logged, the start-up runs whatever it says.</summary>
    public void LB_queryUpdateCallBack(string info)
    {
        if (!ResDefine.DebugWin)
            return;
        Log.Info("LB_queryUpdateCallBack:{0}！！", info);
        Log.Info(s_queryUpdateResults.GetValueOrDefault(info, "Unknow update result code: "));
    }
}
