using Res;
using Velmora.Engine;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>Puts the shell's process-wide asset state back: the caches and kept bundles outlive a player.</summary>
internal static class ShellState
{
    public static void ResetAssets()
    {
        foreach (var bundle in AssetBundle.AllLoadedAssetBundles)
            bundle.Unload(true);
        AssetBundleManager.abInfoMap.Clear();
        AssetBundleManager.ClearLuaCodeAB();
        ResourceManager.AbMrg = null;
        ResourceManager.AbManifest = null;
        GameStart.EmptySceneAssetBundle = null;
        ResDefine.DebugWin = true;
    }

    /// <summary>Puts the addresses and switches the update flow rewrites back to the deployment's.</summary>
    public static void ResetUpdate()
    {
        var settings = DeploymentSettings.Current;
        ResDefine.WebUrl = settings.WebUrl;
        ResDefine.ServerAddress = settings.ServerAddress;
        ResDefine.AppDownloadURL = settings.AppDownloadURL;
        ResDefine.FilesDataDic = string.Empty;
        ResDefine.AllowDowloadFromWWAN = false;
        UpdateManager.OpenDebug = true;
        UpdateSettings.Current = new UpdateSettings();
    }

    /// <summary>Forgets the cached tables and constants and empties the script override slots.</summary>
    public static void ResetData()
    {
        CsvTable.ClearCache();
        BattleConst.Clear();
        Hotfix.ClearSlots();
    }
}
