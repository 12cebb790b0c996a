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
        // the SDK bridge joins the entry object: the entry component forwards the host keys to it
        new SceneObject(nameof(GameStart)).AddComponent<GameStart>();
        AddService<GlobalMessager>();
        AddService<MyTimer>();
        AddService<HttpManager>();
        StartSplash.Create();
    }

    private static void AddService<T>() where T : Component, new() => new SceneObject(typeof(T).Name).AddComponent<T>();
}
