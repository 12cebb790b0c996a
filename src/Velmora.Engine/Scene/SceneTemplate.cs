namespace Velmora.Engine;

/// <summary>A loadable scene: a name and the root objects it builds.</summary>
public abstract class SceneTemplate(string name)
{
    public string Name { get; } = name;

    /// <summary>Creates the scene's root objects; they wake once the whole scene exists.</summary>
    protected internal abstract void Build();
}
