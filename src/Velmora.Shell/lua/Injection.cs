using Velmora.Engine;

/// <summary>A scene object handed to a behaviour's script under a name.</summary>
[Serializable]
public sealed class Injection
{
    public string name = string.Empty;
    public SceneObject? value;
}
