using Velmora.Engine;

/// <summary>
/// Base of the service components: the scene creates them, the first live one of each type registers
/// as <see cref="Instance"/> and a later one is rejected and destroyed. Nothing is created on first use.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    // true only for the instance that took the slot; a rejected duplicate never touches it
    private bool m_registered;

    /// <summary>The registered live instance of <typeparamref name="T"/>, or null.</summary>
    public static T? Instance { get; private set; }

    protected sealed override void Awake()
    {
        if (!IsNull(Instance))
        {
            Log.Warning("SceneSingleton: 多个实例存在，后一个被删除! Name: {0} SceneObject: {1}", typeof(T).Name, SceneObject.Name);
            Enabled = false;
            Destroy(this);
            return;
        }
        Instance = (T)this;
        m_registered = true;
        OnAwake();
    }

    protected sealed override void Start() => OnStart();

    protected sealed override void OnDestroy()
    {
        if (m_registered)
            OnDestory();
    }

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnStart()
    {
    }

    /// <summary>Runs when the registered instance is destroyed; overrides call the base to empty the slot.</summary>
    protected virtual void OnDestory()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }
}
