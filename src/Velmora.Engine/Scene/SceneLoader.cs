namespace Velmora.Engine;

/// <summary>
/// Loads scenes by name. A load replaces every root object not marked keep-alive; it takes effect at
/// the end of the frame, and an asynchronous load waits until its activation is allowed.
/// </summary>
public sealed class SceneLoader
{
    private readonly Dictionary<string, SceneTemplate> _builtIn = new(StringComparer.Ordinal);
    private readonly List<ISceneSource> _sources = [];
    private readonly List<SceneLoadOperation> _loads = [];
    private readonly World _world;

    internal SceneLoader(World world)
    {
        _world = world;
        // bundles are open process-wide: one opened before this player (under an earlier one, or none) offers its scenes too
        foreach (var bundle in AssetBundle.AllLoadedAssetBundles)
        {
            if (bundle.IsStreamedSceneAssetBundle)
                AddSource(bundle);
        }
    }

    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>Raised after a scene's roots exist and are awake.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(SceneTemplate template) => _builtIn[template.Name] = template;

    public void AddSource(ISceneSource source)
    {
        if (!_sources.Contains(source))
            _sources.Add(source);
    }

    public void RemoveSource(ISceneSource source) => _sources.Remove(source);

    public SceneTemplate? Resolve(string name)
    {
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var scene = _sources[i].FindScene(name);
            if (scene is not null)
                return scene;
        }
        return _builtIn.GetValueOrDefault(name);
    }

    /// <summary>Loads the scene at the end of this frame.</summary>
    public void Load(string name)
    {
        var operation = Begin(name);
        operation?.MarkLoaded();
    }

    /// <summary>Loads the scene over the coming frames; null (after a log line) when no such scene exists.</summary>
    public SceneLoadOperation? LoadAsync(string name) => Begin(name);

    private SceneLoadOperation? Begin(string name)
    {
        var template = Resolve(name);
        if (template is null)
        {
            EngineLog.LogError($"Scene '{name}' couldn't be loaded: no built-in scene or loaded bundle has it.");
            return null;
        }
        var operation = new SceneLoadOperation(template);
        _loads.Add(operation);
        return operation;
    }

    /// <summary>Advances loads in progress (before Update).</summary>
    internal void Update()
    {
        foreach (var load in _loads)
        {
            if (!load.Loaded)
                load.MarkLoaded();
        }
    }

    /// <summary>Activates the first load whose turn it is (end of frame); later loads wait their turn, in order.</summary>
    internal void ApplyPending()
    {
        while (_loads.Count > 0)
        {
            var load = _loads[0];
            if (!load.Loaded || !load.AllowSceneActivation)
                return;
            _loads.RemoveAt(0);
            _world.DestroySceneRoots();
            try
            {
                _world.HoldActivation(load.Template.Build);
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
            ActiveSceneName = load.SceneName;
            load.MarkActivated();
            try
            {
                SceneLoaded?.Invoke(load.SceneName);
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }
    }
}
