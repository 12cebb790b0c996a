/// <summary>A text handed to a behaviour's script under a name.</summary>
[Serializable]
public sealed class InjectionStr
{
    public string name = string.Empty;
    public string value = string.Empty;
}
