using Velmora.Engine;

/// <summary>Holds the application's global event dispatcher.</summary>
public sealed class GlobalMessager : SceneSingleton<GlobalMessager>
{
    /// <summary>The global dispatcher; null until <see cref="Initialize"/>.</summary>
    public EventDispatcherBase? eventDispatcherBase;

    public void Initialize()
    {
        eventDispatcherBase = new EventDispatcherBase();
        SceneObject.KeepAliveAcrossScenes(SceneObject);
    }

    /// <summary>Releases every listener of the global dispatcher.</summary>
    public void Uninitialize() => eventDispatcherBase?.OnDestroy();
}
