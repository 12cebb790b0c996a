using System.Net.Sockets;

namespace Velmora.Testing;

/// <summary>The server's side of one test connection: send bytes, read what the client sent, close it gracefully or reset it.</summary>
internal sealed class TcpTestPeer(Socket socket) : IDisposable
{
    private const int PatienceMs = 10_000;

    public void Send(byte[] bytes) => socket.Send(bytes);

    /// <summary>Sends the bytes in pieces of the given lengths, each pushed out on its own.</summary>
    public void SendInPieces(byte[] bytes, params int[] lengths)
    {
        int at = 0;
        foreach (int length in lengths)
        {
            socket.Send(bytes, at, length, SocketFlags.None);
            at += length;
            Thread.Sleep(30);
        }
        socket.Send(bytes, at, bytes.Length - at, SocketFlags.None);
    }

    /// <summary>Exactly <paramref name="count"/> bytes the client sent.</summary>
    public byte[] Receive(int count)
    {
        var bytes = new byte[count];
        socket.ReceiveTimeout = PatienceMs;
        for (int at = 0; at < count;)
        {
            int read = socket.Receive(bytes, at, count - at, SocketFlags.None);
            if (read == 0)
                Assert.Fail($"the client closed after {at} of {count} bytes");
            at += read;
        }
        return bytes;
    }

    /// <summary>True when the client closed its side (the next read sees the end of the stream).</summary>
    public bool SeesClose()
    {
        socket.ReceiveTimeout = PatienceMs;
        try
        {
            return socket.Receive(new byte[1]) == 0;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
    }

    /// <summary>An orderly close: the client reads the end of the stream.</summary>
    public void Close()
    {
        socket.Shutdown(SocketShutdown.Both);
        socket.Close();
    }

    /// <summary>An abortive close: the client's next read fails with a reset.</summary>
    public void Reset()
    {
        socket.LingerState = new LingerOption(true, 0);
        socket.Close();
    }

    public void Dispose() => socket.Dispose();
}
