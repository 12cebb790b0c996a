using System.Collections;
using Velmora.Engine;

public sealed partial class GameStart
{
    /// <summary>The scene that wipes the old one and loads the start scene again.</summary>
    public const string EmptySceneName = "empty";

    /// <summary>The bundle file that holds the empty scene.</summary>
    public const string EmptySceneBundleName = "emptyscene.assetbundle";

    /// <summary>The bundle of the empty scene, opened on the first restart and kept open so its scene stays loadable.</summary>
    public static AssetBundle? EmptySceneAssetBundle;

    private const string GlobalPageName = "GlobalPage";
    private const float SceneReadyProgress = 0.9f;

    /// <summary>
    /// Restarts the application: drops the global page, loads the empty scene out of its bundle (its
    /// <see cref="ClearScene"/> brings the start scene back) and shuts the services down. The state machine
    /// is left as it is.
    /// </summary>
    public void ReStartGame()
    {
        var page = SceneObject.Find(GlobalPageName);
        if (page is not null)
        {
            page.SetActive(false);
            Destroy(page);
        }
        if (IsNull(EmptySceneAssetBundle) && AssetBundleManager.Instance is { } bundles)
            EmptySceneAssetBundle = bundles.GetLoadAssetBundle(EmptySceneBundleName, true) ?? bundles.GetLoadAssetBundle(EmptySceneBundleName, false);
        if (!IsNull(EmptySceneAssetBundle) && EmptySceneAssetBundle!.GetAllScenePaths().Length > 0)
            StartRoutine(LoadEmptyScene());
        uninitializeSystem();
    }

    private static IEnumerator LoadEmptyScene()
    {
        var load = Player.Require().Scenes.LoadAsync(EmptySceneName);
        if (load is null)
            yield break;
        load.AllowSceneActivation = false;
        while (load.Progress < SceneReadyProgress)
            yield return null;
        load.AllowSceneActivation = true;
        yield return load;
    }
}
