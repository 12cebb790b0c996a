/*
 * Tests TcpConnection, with TcpManagerPackage as its framing, against a loopback server. The
 * constructor records all five events, Connect opens the connection and returns the server's end,
 * and the tests compare events, log lines and bytes. Completion is the task that ends with the
 * connection's loops or with a failed connect; waiting for it first makes the exact event lists
 * final. The connection reports the bytes it sent and throws on a send before it is open.
 */
using System.Net;
using Velmora.Shell.Tests.Infrastructure;
using Velmora.Testing;
using static Velmora.Shell.Tests.Net.ByteBufferTests;
using static Velmora.Shell.Tests.Net.FrameSplitterTests;

namespace Velmora.Shell.Tests.Net;

public sealed class TcpConnectionTests : IDisposable
{
    private readonly TcpTestServer _server = new();
    private readonly LogCapture _log = new();
    private readonly ClientEvents _events = new();
    private readonly TcpConnection _connection = new(new TcpManagerPackage());

    /// <summary>
    /// All handlers are attached before any connect, so the lists start with "connecting".
    /// </summary>
    public TcpConnectionTests()
    {
        _connection.Connecting += () => _events.Add("connecting");
        _connection.Connected += () => _events.Add("connected");
        _connection.Disconnected += () => _events.Add("disconnected");
        _connection.MessageReceived += body => _events.Add("receive", body);
        _connection.Sent += bytes => _events.Add("sent", bytes);
    }

    /// <summary>
    /// The connection goes before the server, since it raises nothing once disposed and so does not
    /// react to the server closing.
    /// </summary>
    public void Dispose()
    {
        _connection.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    private TcpTestPeer Connect()
    {
        _connection.Connect(_server.EndPoint);
        var peer = _server.Accept();
        Wait.Until(() => _connection.IsConnected, "the connect");
        return peer;
    }

    [Fact]
    public void Messages_arrive_whole_in_order_however_the_stream_is_cut()
    {
        var peer = Connect();
        // Message i is the byte i repeated i times 37, so a lost, mixed or swapped message shows
        // in its content. The first frame takes 39 bytes and the whole stream 47275.
        var stream = Enumerable.Range(1, 50).SelectMany(i => Frame(Enumerable.Repeat((byte)i, i * 37).ToArray())).ToArray();

        // Two single bytes split the first length prefix, 700 bytes span several frames, and the
        // bytes left after the listed sizes follow as the last piece.
        peer.SendInPieces(stream, 1, 1, 700, 3, 5000);

        Wait.Until(() => _events.Received.Count() == 50, "fifty messages");
        Assert.Equal(Enumerable.Range(1, 50).Select(i => Convert.ToHexString(Enumerable.Repeat((byte)i, i * 37).ToArray())), _events.Received);
        Assert.Equal(["connecting", "connected"], _events.All.Take(2));
    }

    [Fact]
    public void Sends_go_out_in_order_and_are_reported_with_their_bytes()
    {
        var peer = Connect();

        _connection.Send(Frame(Bytes("01")));
        _connection.Send(Frame(Bytes("02 03")));

        // Frames of 3 and 4 bytes, in the order in which they were sent.
        Assert.Equal("000301" + "00040203", Convert.ToHexString(peer.Receive(7)));
        // queued sends may go out together: the reports carry every byte once, in order
        string Reported() => string.Concat(_events.All.Where(e => e.StartsWith("sent ", StringComparison.Ordinal)).Select(e => e[5..]));
        // 14 hex digits are the 7 bytes sent. Counting events would not do, as one report may
        // cover both frames.
        Wait.Until(() => Reported().Length == 14, "the send reports");
        Assert.Equal("000301" + "00040203", Reported());
    }

    [Fact]
    public void Send_before_the_connection_is_open_throws()
    {
        // No connect was started, and the exception must come from the call itself, not through an
        // event.
        Assert.Throws<InvalidOperationException>(() => _connection.Send(Frame(Bytes("01"))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_server_closing_or_resetting_mid_frame_ends_the_connection_with_one_disconnected_event(bool reset)
    {
        var peer = Connect();
        // The second frame promises 9 bytes and stops after 3; it must vanish without a message.
        peer.Send([.. Frame(Bytes("01")), .. Bytes("00 09 AA")]);
        Wait.Until(() => _events.Received.Any(), "the whole frame");

        if (reset)
            peer.Reset();
        else
            peer.Close();

        Wait.Until(() => _connection.Completion.IsCompleted, "the loops to end");
        // Both the reading and the sending side notice the end of a connection, yet only one
        // "disconnected" may be recorded.
        Assert.Equal(["connecting", "connected", "receive 01", "disconnected"], _events.All);
        Assert.False(_connection.IsConnected);
    }

    [Fact]
    public void A_framing_error_delivers_what_came_before_it_then_closes_the_connection()
    {
        var peer = Connect();

        // The prefix 80 00 reads as 32768, which is refused. Just one byte follows it, so the
        // error has to come from the prefix alone, without waiting for the announced body.
        peer.Send([.. Frame(Bytes("01")), .. Bytes("80 00 02")]);

        Wait.Until(() => _connection.Completion.IsCompleted, "the loops to end");
        Assert.Equal(["connecting", "connected", "receive 01", "disconnected"], _events.All);
        Assert.True(_log.Contains("Client OverflowException 解析错误, 是否粘包处理无效的message长度 32768"));
        Assert.True(peer.SeesClose());
    }

    [Fact]
    public void Dispose_raises_nothing_stops_both_loops_and_closes_the_socket()
    {
        var peer = Connect();

        _connection.Dispose();
        Wait.Until(() => _connection.Completion.IsCompleted, "the loops to end");

        Assert.True(peer.SeesClose());
        // A local Dispose is not reported as a disconnection, unlike a close by the server or a
        // framing error.
        Assert.Equal(["connecting", "connected"], _events.All);
        Assert.False(_connection.IsConnected);
    }

    [Fact]
    public void A_connect_to_a_closed_port_raises_nothing_but_connecting()
    {
        _connection.Connect(new IPEndPoint(IPAddress.Loopback, TcpTestServer.ClosedPort()));

        Wait.Until(() => _connection.Completion.IsCompleted, "the connect to fail");
        // The connection never opened, so its failure raises no "disconnected"; a caller learns of
        // it only from the log and Completion.
        Assert.Equal(["connecting"], _events.All);
        Assert.Contains(_log.All, l => l.Message.Contains("refused", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Dispose_while_connecting_raises_nothing()
    {
        // whether or not the connect completed before the dispose, nothing may follow it
        _connection.Connect(_server.EndPoint);
        _connection.Dispose();

        Wait.Until(() => _connection.Completion.IsCompleted, "the connect to stop");
        // Gives a late "connected" or "disconnected" the chance to appear, so that the list with
        // just "connecting" proves their absence.
        Wait.Settle();
        Assert.Equal(["connecting"], _events.All);
    }
}
