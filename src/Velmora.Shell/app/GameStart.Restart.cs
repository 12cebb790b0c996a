using System.Collections;
using Velmora.Engine;

public sealed partial class GameStart
{
    /// <summary>The scene that wipes the old one and loads the start scene again.</summary>
    public const string EmptySceneName = "empty";

    private const string GlobalPageName = "GlobalPage";
    private const float SceneReadyProgress = 0.9f;

    /// <summary>
    /// Restarts the application: drops the global page, loads the empty scene (whose <see cref="ClearScene"/>
    /// brings the start scene back) and shuts the services down. The state machine is left as it is.
    /// </summary>
    public void ReStartGame()
    {
        var page = SceneObject.Find(GlobalPageName);
        if (page is not null)
        {
            page.SetActive(false);
            Destroy(page);
        }
        // the bundle holding the empty scene is opened here, and kept, once the bundle cache exists
        if (Player.Require().Scenes.Resolve(EmptySceneName) is not null)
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
