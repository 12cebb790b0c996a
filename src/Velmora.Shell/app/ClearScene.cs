using System.Collections;
using Velmora.Engine;

/// <summary>
/// The component of the "empty" scene: on its first frame it destroys every other active root (kept-alive
/// ones included), then after a second replaces the Lua environment and loads the start scene again.
/// </summary>
public sealed class ClearScene : Component
{
    /// <summary>The name of the object that carries this component; it is spared.</summary>
    public const string ClearObjectName = "Clear";

    private const float RestartDelaySeconds = 1f;

    private readonly List<SceneObject> m_destoryList = [];

    protected override void Start()
    {
        var transforms = new List<Transform>();
        SceneObject.FindObjectsOfType(transforms);
        foreach (var transform in transforms)
        {
            if (transform.Parent is null && transform.SceneObject.Name != ClearObjectName)
                m_destoryList.Add(transform.SceneObject);
        }
        foreach (var obj in m_destoryList)
            Destroy(obj);
        m_destoryList.Clear();
        StartRoutine(LoadStartScene());
    }

    private static IEnumerator LoadStartScene()
    {
        // real time: the scripts may have paused game time before asking for the restart
        yield return new WaitForSecondsRealtime(RestartDelaySeconds);
        // the world map's pools are static: the entries the wipe destroyed must not stay in them
        GOPoolManager.DropDestroyed();
        LuaBehaviour.ReplaceEnvironment();
        Player.Require().Scenes.Load(StartScene.Name);
    }
}
