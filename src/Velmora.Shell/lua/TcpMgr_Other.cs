/// <summary>The scripts' table "TcpMgr_Other": hears everything about the cross-server connection.</summary>
public interface TcpMgr_Other
{
    void OnConnected();

    void OnDisconnected();

    /// <summary>One received message, ready to read from the start.</summary>
    void OnByteBuffer(ByteBuffer buffer);

    /// <summary>A send went out; the bytes sent where the transport knows them, else null.</summary>
    void OnBytesSend(byte[]? bytes);

    /// <summary>Every frame, after the frame's messages.</summary>
    void Update();

    void OnDisconnectedException(string reason);
}
