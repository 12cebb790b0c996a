/// <summary>The scripts' scene-change table "SceneChangeMgr" as the shell calls it.</summary>
public interface ISceneChangeMgr
{
    /// <summary>Progress of the asynchronous scene load: below 0.9 while loading, then exactly 1 until the switch-over is released.</summary>
    void OnAsyncLoadProgressChange(float progress);
}
