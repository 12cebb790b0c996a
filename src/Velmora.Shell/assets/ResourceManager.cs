using System.Collections;
using Res;
using Velmora.Engine;

/// <summary>
/// Loads assets by (bundle name, asset name) from the package folder, opening each bundle together with
/// every dependency the bundle manifest lists, through the bundle cache; runs the scripts' asynchronous
/// template loads, one queue per bundle; plays the music and the user-interface sounds.
/// </summary>
public sealed class ResourceManager : SceneSingleton<ResourceManager>
{
    public static AssetBundleManager? AbMrg;

    /// <summary>Every bundle's dependencies through all levels; none until initialised.</summary>
    public static BundleManifest? AbManifest;

    public bool isInited;

    /// <summary>Initialise as soon as the component is created.</summary>
    public bool isSingleInit = true;

    public bool openMusic = true;
    public bool openEffect = true;

    /// <summary>The music player.</summary>
    public AudioPlayer? BGM;

    /// <summary>The user-interface sound player.</summary>
    public AudioPlayer? Audio;

    // the asynchronous requests waiting for each bundle, by the name the caller wrote
    private readonly Dictionary<string, List<LoadAssetRequest>> m_LoadRequests = new(StringComparer.Ordinal);
    // user-interface sounds by sound name alone (the bundle name is not part of the key)
    private readonly Dictionary<string, AudioClip> musicCache = new(StringComparer.Ordinal);

    protected override void OnAwake()
    {
        if (isSingleInit)
            Initialize();
    }

    /// <summary>Loads the manifest; without one the manager stays uninitialised, so a later call tries again.</summary>
    public void Initialize()
    {
        if (isInited)
            return;
        AbMrg = AssetBundleManager.Instance;
        if (AbMrg is null)
            return;
        AbMrg.Initialize();
        var ab = AbMrg.GetAssetBundle(ResDefine.ManifestFileName, false);
        if (ab is null)
            return;
        AbManifest = ab.LoadAsset<BundleManifest>(BundleManifest.AssetName);
        AbMrg.ReleaseAssetBundle(ab);
        isInited = ReportManifest();
    }

    /// <summary>A routine that loads the manifest asynchronously, then calls back; it calls back also when there is no manifest to load.</summary>
    public IEnumerator AsnycInitialize(Action? callback)
    {
        if (isInited)
        {
            callback?.Invoke();
            Log.Info("ResourcesManager is Initizlize！！");
            yield break;
        }
        Log.Info("Start ResourcesManager Initizlize");
        AbMrg = AssetBundleManager.Instance;
        var ab = AbMrg?.GetAssetBundle(ResDefine.ManifestFileName, false);
        if (ab is null)
        {
            callback?.Invoke();
            yield break;
        }
        var request = ab.LoadAssetAsync<BundleManifest>(BundleManifest.AssetName);
        Log.Info("ResourcesManager load AssetBundleManifest");
        yield return request;
        AbManifest = request.Asset as BundleManifest;
        AbMrg!.ReleaseAssetBundle(ab);
        Log.Info("ResourcesManager loaded AssetBundleManifest");
        isInited = ReportManifest();
        callback?.Invoke();
    }

    public void Uninitialize()
    {
        ClearMemory();
        AbMrg = null;
        AbManifest = null;
        isInited = false;
    }

    /// <summary>
    /// Has the engine unload the assets nothing uses. The garbage they leave is the runtime's to collect when
    /// it sees fit: a forced full collection here stalled the frame of every scene change.
    /// </summary>
    public void ClearMemory() => Resources.UnloadUnusedAssets();

    /// <summary>
    /// The bundle lower-case(<paramref name="abname"/>) + ".assetbundle" from the package folder, with every
    /// dependency opened too; none when it or any dependency can't be opened (what was opened is released
    /// again). Each call raises the cache counts of the bundle and its dependencies by one.
    /// </summary>
    public AssetBundle? LoadAssetBundle(string abname)
    {
        var cache = AbMrg;
        if (cache is null)
            return null;
        var main = abname.ToLowerInvariant() + ResDefine.ABExtName;
        var mainAb = cache.GetAssetBundle(main, false);
        if (mainAb is null)
            return null;
        var opened = new List<AssetBundle> { mainAb };
        foreach (var dependency in AbManifest?.GetAllDependencies(main) ?? [])
        {
            var ab = cache.GetAssetBundle(dependency, false);
            if (ab is null)
            {
                foreach (var got in opened)
                    cache.ReleaseAssetBundle(got);
                return null;
            }
            opened.Add(ab);
        }
        return mainAb;
    }

    public T? LoadAsset<T>(string abname, string assetname) where T : EngineObject => LoadAssetBundle(abname)?.LoadAsset<T>(assetname);

    public EngineObject? LoadAsset(string abname, string assetname, Type type) => LoadAssetBundle(abname)?.LoadAsset(assetname, type);

    public bool AssetContainsRes(string abname, string resname) => LoadAssetBundle(abname)?.Contains(resname) ?? false;

    public ObjectTemplate? LoadTemplate(string abName, string assetName) => LoadAsset<ObjectTemplate>(abName, assetName);

    /// <summary>A new scene object made from the template, or none (also when the template doesn't fit its component types).</summary>
    public SceneObject? LoadTemplateAutoInstantiate(string abName, string assetName)
    {
        var template = LoadTemplate(abName, assetName);
        if (template is null)
            return null;
        try
        {
            return SceneObject.Instantiate(template);
        }
        catch (TemplateException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>A sprite of the atlas <paramref name="atlasName"/> in the bundle of that name, with the copy's "(Clone)" cut off its name.</summary>
    public Sprite? LoadAtlasSprite(string atlasName, string fileName)
    {
        var sprite = LoadAsset<SpriteAtlas>(atlasName, atlasName)?.GetSprite(fileName);
        if (sprite is not null && sprite.Name.EndsWith(SceneObject.CloneSuffix, StringComparison.Ordinal))
            sprite.Name = sprite.Name[..^SceneObject.CloneSuffix.Length];
        return sprite;
    }

    public void LoadTemplateAsync(string abName, string assetName, AssetLoadCallback? func) => LoadTemplateAsync(abName, [assetName], func);

    /// <summary>
    /// Loads the templates asynchronously and answers <paramref name="func"/> with them. A request for a
    /// bundle whose queue is running joins that queue; otherwise a new queue starts.
    /// </summary>
    public void LoadTemplateAsync(string abName, string[] assetNames, AssetLoadCallback? func)
    {
        var request = new LoadAssetRequest(typeof(ObjectTemplate), [.. assetNames], func);
        if (m_LoadRequests.TryGetValue(abName, out var waiting))
        {
            waiting.Add(request);
            return;
        }
        m_LoadRequests[abName] = [request];
        StartRoutine(OnLoadAsset(abName));
    }

    public void OpenMusic(bool open) => openMusic = open;

    public void OpenEffect(bool open) => openEffect = open;

    /// <summary>Plays the clip of the bundle as music, unless that clip plays already.</summary>
    public void PlayMusicByName(string abName, string name)
    {
        if (!openMusic || IsNull(BGM) || IsPlaying(BGM!, name))
            return;
        var clip = LoadAsset<AudioClip>(abName, name);
        if (clip is not null)
            Play(BGM!, clip);
    }

    public void PlayMusicByName(AudioClip? clip)
    {
        if (!openMusic || IsNull(BGM) || clip is null || IsPlaying(BGM!, clip.Name))
            return;
        Play(BGM!, clip);
    }

    public void StopMusic()
    {
        if (!IsNull(BGM))
            BGM!.Stop();
    }

    /// <summary>Plays a user-interface sound, cutting off the one playing; clips are kept by name after their first load.</summary>
    public void PlayUIEffect(string abName, string name)
    {
        if (!openEffect)
            return;
        if (!musicCache.TryGetValue(name, out var clip) || clip.IsDestroyed)
        {
            musicCache.Remove(name);
            clip = LoadAsset<AudioClip>(abName, name);
            if (clip is not null)
                musicCache[name] = clip;
        }
        if (clip is not null && !IsNull(Audio))
            Play(Audio!, clip);
    }

    public void PlayUIEffect(AudioClip? clip)
    {
        if (openEffect && clip is not null && !IsNull(Audio))
            Play(Audio!, clip);
    }

    /// <summary>
    /// Serves the queue of one bundle: the requests in order, re-reading the queue at each step so that
    /// requests joining meanwhile are served too. A bundle that can't be opened answers each request with
    /// an empty list, so no request waits for ever.
    /// </summary>
    private IEnumerator OnLoadAsset(string abName)
    {
        var requests = m_LoadRequests[abName];
        try
        {
            var bundle = LoadAssetBundle(abName);
            for (int i = 0; i < requests.Count; i++)
            {
                var request = requests[i];
                var assets = new List<EngineObject?>(request.assetNames.Count);
                if (bundle is not null)
                {
                    foreach (var assetName in request.assetNames)
                    {
                        var load = bundle.LoadAssetAsync(assetName, request.assetType);
                        yield return load;
                        assets.Add(load.Asset);
                    }
                }
                Answer(request, assets);
            }
        }
        finally
        {
            m_LoadRequests.Remove(abName);
        }
    }

    /// <summary>A failing answer is logged and the queue goes on with the next request.</summary>
    private static void Answer(LoadAssetRequest request, List<EngineObject?> assets)
    {
        var func = request.luaFunc;
        request.luaFunc = null;
        try
        {
            func?.Invoke(assets);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    private static bool ReportManifest()
    {
        if (AbManifest is not null)
            return true;
        Log.Error("ResourcesManager: {0} holds no {1}", ResDefine.ManifestFileName, BundleManifest.AssetName);
        return false;
    }

    private static bool IsPlaying(AudioPlayer player, string clipName) => player.Clip is { } current && current.Name == clipName && player.IsPlaying;

    private static void Play(AudioPlayer player, AudioClip clip)
    {
        if (player.IsPlaying)
            player.Stop();
        player.Clip = clip;
        player.Play();
    }
}
