using Res;
using Velmora.Engine;

public sealed partial class LuaBehaviour
{
    private const int PlatformAndroid = 2;
    private const int PlatformIpad = 3;
    private const float SpecialScreenRatio = 0.5f;
    private const int ThirdSDK = 1;
    private const int HostAddress = 1;
    private const int HostVersion = 1000;

    /// <summary>Where scripts come from by asset name: the Lua code bundle; null for a name it does not hold. Tests put their own scripts here.</summary>
    public static Func<string, byte[]?> ScriptSource { get; set; } = AssetBundleManager.LoadLuaFileFromAB;

    private static bool FirstExtractRan => UpdateManager.Instance?.GetUpdateState ?? false;

    private static string? LocalFilesVersion => UpdateManager.Instance?.GetLocalFilesVersion;

    private static string? LastTimeFilesVersion => UpdateManager.Instance?.GetLastTimeFilesVersion;

    /// <summary>
    /// Disposes the shared environment and puts a new one in its place (the restart). The overrides the
    /// old scripts set go with it; the next behaviour created sets the new one up.
    /// </summary>
    public static void ReplaceEnvironment()
    {
        Hotfix.ClearSlots();
        var old = luaEnv;
        luaEnv = new LuaEnv();
        old.Dispose();
    }

    /// <summary>True for a missing or destroyed engine object (the scripts' <c>isnull</c>).</summary>
    public static bool IsNullObject(object? obj) => obj is null || (obj is EngineObject engineObject && EngineObject.IsNull(engineObject));

    private static void SetUpEnvironment()
    {
        luaEnv.AddLoader(FindModule);
        // the scripts' contract fixes this order
        luaEnv.SetInteger("Platform", ResDefine.isIpad() ? PlatformIpad : PlatformAndroid);
        luaEnv["FristExtract"] = FirstExtractRan;
        luaEnv.SetInteger("SpecialScreen", IsSpecialScreen() ? 1 : 0);
        luaEnv.SetInteger("ThirdSDK", ThirdSDK);
        luaEnv["ServerAddress"] = ResDefine.ServerAddress;
        luaEnv["AppVersion"] = LocalFilesVersion ?? ResDefine.PackageInsideVersion;
        luaEnv["AppLastVersion"] = LastTimeFilesVersion ?? ResDefine.PackageInsideVersion;
        luaEnv["AppPacVersion"] = ResDefine.PackageInsideVersion;
        luaEnv.SetInteger("WIFI", DeviceInfo.Reachability == NetworkReachability.ReachableViaCarrierDataNetwork ? 0 : 1);
        luaEnv["AppDownloadUrl"] = ResDefine.AppDownloadURL;
        luaEnv.SetInteger("HostAddress", HostAddress);
        luaEnv.RegisterFunction("isnull", typeof(LuaBehaviour).GetMethod(nameof(IsNullObject))!);
        luaEnv.SetInteger("HostVersion", HostVersion);
    }

    private static LuaModule? FindModule(string moduleName)
    {
        var name = ScriptName(moduleName);
        return ScriptSource(name) is { } source ? new LuaModule(name, source) : null;
    }

    private static bool IsSpecialScreen()
    {
        int width = Screen.Width;
        return width > 0 && (float)Screen.Height / width <= SpecialScreenRatio;
    }
}
