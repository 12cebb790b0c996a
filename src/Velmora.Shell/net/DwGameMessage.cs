/// <summary>The envelope of a call between the game and the host's SDKs: the SDK method and its parameter text.</summary>
public sealed class DwGameMessage
{
    public string dwMethodName { get; set; } = string.Empty;

    public string dwParameters { get; set; } = string.Empty;
}
