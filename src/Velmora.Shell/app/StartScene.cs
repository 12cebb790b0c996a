using Velmora.Engine;

/// <summary>
/// The "start" scene: the entry object "GameStart" and one object per service component, named after
/// it. Services register in Awake, which the scene load runs for every object before any Start, so the
/// entry component's first frame finds them all.
/// </summary>
public static class StartScene
{
    public const string Name = "start";

    public static SceneTemplate Create() => new CodeSceneTemplate(Name, Build);

    private static void Build()
    {
        // the entry component forwards the host keys to the SDK bridge beside it, and the SDK update path
        // takes the bridge from its own object: the three share the object the host addresses
        var entry = new SceneObject(nameof(GameStart));
        entry.AddComponent<GameStart>();
        entry.AddComponent<SDKManager>();
        entry.AddComponent<LEBianUpdateManager>();
        AddService<GlobalMessager>();
        AddService<MyTimer>();
        AddService<HttpManager>();
        AddService<LocalizationMgr>();
        AddService<AssetBundleManager>();
        var resources = AddService<ResourceManager>();
        resources.BGM = AddAudioPlayer(resources, nameof(ResourceManager.BGM), loop: true);
        resources.Audio = AddAudioPlayer(resources, nameof(ResourceManager.Audio), loop: false);
        AddService<DownloadManager>();
        AddService<UpdateManager>();
        AddService<LoadManager>();
        AddService<TcpManager>();
        AddService<TcpManager_Other>();
        AddService<UIExtendManager>();
        // pointer input for every screen the scripts open
        new SceneObject(nameof(EventSystem)).AddComponent<EventSystem>();
        StartSplash.Create();
        DevMode.AddTools();
    }

    private static T AddService<T>() where T : Component, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    private static AudioPlayer AddAudioPlayer(Component owner, string name, bool loop)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(owner.Transform, worldPositionStays: false);
        var player = obj.AddComponent<AudioPlayer>();
        player.Loop = loop;
        return player;
    }
}
