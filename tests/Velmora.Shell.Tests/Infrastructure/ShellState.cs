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

    /// <summary>Forgets the cached tables and constants and empties the script override slots.</summary>
    public static void ResetData()
    {
        CsvTable.ClearCache();
        BattleConst.Clear();
        Hotfix.ClearSlots();
    }
}
