/// <summary>The scripts' table "SceneChangeMgr": follows an asynchronous scene change.</summary>
public interface SceneChangeMgr
{
    /// <summary>Progress of the asynchronous scene load: below 0.9 while loading, then exactly 1 until the switch-over is released.</summary>
    void OnAsyncLoadProgressChange(float progress);
}
