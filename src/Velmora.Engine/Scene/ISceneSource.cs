namespace Velmora.Engine;

/// <summary>Something that holds scenes by name, such as a loaded asset bundle.</summary>
public interface ISceneSource
{
    SceneTemplate? FindScene(string name);
}
