namespace Velmora.Engine;

/// <summary>An asynchronous scene load. Progress stops at 0.9 until <see cref="AllowSceneActivation"/> is set.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(SceneTemplate template) => Template = template;

    internal SceneTemplate Template { get; }

    public string SceneName => Template.Name;

    /// <summary>When false the load waits at 0.9 and the old scene stays.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal bool Loaded { get; private set; }

    internal void MarkLoaded()
    {
        Loaded = true;
        Progress = 0.9f;
    }

    internal void MarkActivated() => Complete();
}
