namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>Stands for a host-kept socket's game side and notes each event it is handed, e.g. "received:00-01".</summary>
internal sealed class SocketEventRecorder : ISdkSocketClient
{
    public List<string> Events { get; } = [];

    public void OnConnectedToServer() => Events.Add("connected");

    public void SendDataEnd() => Events.Add("sent");

    public void OnReceivedData(byte[] receBytes) => Events.Add("received:" + Convert.ToHexString(receBytes));

    public void OnSocketException(string expStr) => Events.Add("exception:" + expStr);

    public void OnDisConnectSocket() => Events.Add("disconnected");
}
