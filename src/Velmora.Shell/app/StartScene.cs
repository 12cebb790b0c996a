using Velmora.Engine;

/// <summary>The "start" scene: the entry object with the application's service components.</summary>
public static class StartScene
{
    public const string Name = "start";

    public static SceneTemplate Create() => new CodeSceneTemplate(Name, Build);

    private static void Build()
    {
        _ = new SceneObject("GameStart");
    }
}
