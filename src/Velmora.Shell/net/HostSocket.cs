/// <summary>The host application's game-server sockets, asked through the host bridge.</summary>
internal static class HostSocket
{
    public static void Connect(string address, int port, string tag) => throw new NotImplementedException("PENDING host bridge");

    public static void Send(byte[] bytes, string tag) => throw new NotImplementedException("PENDING host bridge");

    public static void Disconnect(string tag) => throw new NotImplementedException("PENDING host bridge");
}
