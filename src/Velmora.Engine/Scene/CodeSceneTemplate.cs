namespace Velmora.Engine;

/// <summary>A scene whose roots are made by code (built-in scenes, tests).</summary>
public sealed class CodeSceneTemplate(string name, Action build) : SceneTemplate(name)
{
    protected internal override void Build() => build();
}
