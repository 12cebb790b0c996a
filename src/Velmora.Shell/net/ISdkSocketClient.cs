/// <summary>
/// The game side of a socket the host application keeps for the game: what the host's socket events
/// become. The SDK bridge hands each event to the client its tag names.
/// </summary>
public interface ISdkSocketClient
{
    void OnConnectedToServer();

    void SendDataEnd();

    void OnReceivedData(byte[] receBytes);

    void OnSocketException(string expStr);

    void OnDisConnectSocket();
}
