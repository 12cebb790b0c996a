/// <summary>One server of the update screen's host list: its kind ("QZ" is the update host) and base URL.</summary>
public sealed class HostServerData
{
    public string ServerType = string.Empty;

    public string ServerHost = string.Empty;
}
