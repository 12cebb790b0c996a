/*
 * Tests MyTcpClient over real loopback sockets. The test class hooks a recorder to the client's
 * callbacks, and Connect pairs the client with a TcpTestPeer, the server's end of the connection.
 * A test then sends raw bytes from one end and compares the recorded events, the captured log or
 * the bytes at the other end. Callbacks arrive asynchronously, so a test waits for a condition
 * before asserting, and settles for a while where it must show that nothing more comes. Frames
 * start with a two-byte big-endian length that counts itself, so body 02 travels as 00 03 02.
 */
using System.Net;
using Velmora.Shell.Tests.Infrastructure;
using Velmora.Testing;
using static Velmora.Shell.Tests.Net.ByteBufferTests;
using static Velmora.Shell.Tests.Net.FrameSplitterTests;

namespace Velmora.Shell.Tests.Net;

public sealed class MyTcpClientTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the server, log, events and
    /// client are not shared between tests.
    /// </summary>
    private readonly TcpTestServer _server = new();
    private readonly LogCapture _log = new();
    private readonly ClientEvents _events = new();
    private readonly MyTcpClient _client = new();

    /// <summary>
    /// Subscribes before any connect, so the recorder sees the first event. Handlers run in
    /// subscription order, so a handler that a test adds later runs after the recording one.
    /// </summary>
    public MyTcpClientTests()
    {
        _client.OnConnecting += () => _events.Add("connecting");
        _client.OnConnected += () => _events.Add("connected");
        _client.OnDisconnected += () => _events.Add("disconnected");
        _client.OnReceive += body => _events.Add("receive", body);
        // Keeps a null report apart from one that carries bytes, so a test expecting "sent" also
        // proves that the argument was null.
        _client.OnSocketSend += bytes => _events.Add(bytes is null ? "sent" : "sent with bytes");
    }

    public void Dispose()
    {
        // The client goes first: after OnDistroy it raises no callbacks, so closing the server
        // cannot add a disconnection. The log capture outlives both.
        _client.OnDistroy();
        _server.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Returns once the accepted peer, the connected event and the success log line are all there,
    /// so exact event lists asserted afterwards do not race with the connect. It suits only the
    /// first connect of a test, because old events and log lines satisfy the wait at once.
    /// </summary>
    private TcpTestPeer Connect()
    {
        _client.ConnectToGameServer(_server.EndPoint);
        var peer = _server.Accept();
        Wait.Until(() => _events.Has("connected") && _log.Contains("Connect to Server Successful!"), "the connect");
        return peer;
    }

    [Fact]
    public void Connecting_raises_connecting_then_connected_and_the_socket_is_set_up()
    {
        Connect();

        Assert.Equal(["connecting", "connected"], _events.All);
        Assert.True(_client.IsConnected);
        // The buffer must hold 32767 bytes, one less than the length 32768 that the TcpConnection
        // tests show being refused.
        Assert.True(_client.Buffer!.Length >= 32767);
    }

    [Fact]
    public void Two_frames_in_one_read_give_two_calls_in_stream_order()
    {
        var peer = Connect();

        // The stream is 00 04 01 02 00 03 03, written in one go, so the client must cut it by the
        // length prefixes and not by reads.
        peer.Send([.. Frame(Bytes("01 02")), .. Frame(Bytes("03"))]);

        Wait.Until(() => _events.Received.Count() == 2, "two messages");
        Assert.Equal(["0102", "03"], _events.Received);
    }

    [Fact]
    public void A_frame_over_three_reads_gives_one_call_after_the_third()
    {
        var peer = Connect();
        var frame = Frame(Bytes("0A 0B 0C 0D"));

        // The frame is 00 06 0A 0B 0C 0D. Pieces of 1 and 3 bytes leave 2 for the last, so the
        // first cut falls inside the length prefix itself.
        peer.SendInPieces(frame, 1, 3);

        Wait.Until(() => _events.Received.Any(), "the message");
        // Leaves time for a wrong second call to show up; the wait above ends at the first
        // message.
        Wait.Settle();
        Assert.Equal(["0A0B0C0D"], _events.Received);
    }

    [Fact]
    public void An_empty_body_raises_nothing()
    {
        var peer = Connect();

        // The empty frame is just 00 02. The frame behind it proves that the client got past it,
        // because silence alone could also mean a stalled reader.
        peer.Send([.. Frame([]), .. Frame(Bytes("FF"))]);

        Wait.Until(() => _events.Received.Any(), "the message");
        Assert.Equal(["FF"], _events.Received);
    }

    [Fact]
    public void A_send_goes_out_whole_and_is_reported_with_null()
    {
        var peer = Connect();
        // The cast wraps every 256 values, giving a repeating pattern in which lost or reordered
        // bytes show. With the prefix the frame is 5002 bytes.
        var frame = Frame(Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray());

        _client.Send(frame);

        Assert.Equal(frame, peer.Receive(frame.Length));
        Wait.Until(() => _events.Has("sent"), "the send report");
    }

    [Fact]
    public void Send_of_null_or_while_connecting_sends_nothing_and_reports_at_once()
    {
        _client.Send(null);
        // the connect attempt is outstanding from the connecting event on
        _client.OnConnecting += () => _client.Send(Frame(Bytes("01")));

        var peer = Connect();
        _client.Send(Frame(Bytes("02")));

        // The first bytes to reach the server are those of the last send, so the frame with body
        // 01 was dropped and not queued until the connection opened.
        Assert.Equal("000302", Convert.ToHexString(peer.Receive(3)));
        // The first "sent" answers the null send and the second comes from inside the connecting
        // event, after the recorder noted "connecting". Only four entries are compared because the
        // report of the real send may follow.
        Assert.Equal(["sent", "connecting", "sent", "connected"], _events.All.Take(4));
    }

    [Fact]
    public void After_OnDistroy_no_callback_runs_and_the_read_loop_stops()
    {
        var peer = Connect();

        _client.OnDistroy();
        peer.Send(Frame(Bytes("01")));

        // Running completes when the read loop has ended. Only then, and after settling, does the
        // missing "receive" or "disconnected" entry mean anything.
        Wait.Until(() => _client.Running.IsCompleted, "the read loop to stop");
        Wait.Settle();
        Assert.Equal(["connecting", "connected"], _events.All);
        Assert.False(_client.IsConnected);
        Assert.True(_log.Contains("DisConnect!Distroy"));
    }

    [Fact]
    public void Send_after_DisConnect_logs_and_raises_nothing_more()
    {
        Connect();
        _client.DisConnect("test");

        _client.Send(Frame(Bytes("01")));

        // Asserted without a wait, so DisConnect must raise its event, and Send write its log
        // line, before returning. There is no "sent" entry for the failed send.
        Assert.Equal(["connecting", "connected", "disconnected"], _events.All);
        Assert.Contains(_log.All, l => l.Message.StartsWith("Client发送消息错误", StringComparison.Ordinal));
    }

    [Fact]
    public void A_connect_to_a_closed_port_logs_the_failure_and_raises_no_connection_event()
    {
        _client.ConnectToGameServer(new IPEndPoint(IPAddress.Loopback, TcpTestServer.ClosedPort()));

        // Waiting for the attempt to end makes the single "connecting" entry conclusive: neither
        // "connected" nor "disconnected" follows a refused connect.
        Wait.Until(() => _client.Running.IsCompleted, "the read loop to stop");
        Assert.Equal(["connecting"], _events.All);
        Assert.Contains(_log.All, l => l.Message.Contains("Connection refused", StringComparison.OrdinalIgnoreCase));
        Assert.True(_log.Contains("Connect to GameServer Failed,Will Try Auto Reconnect Later."));
        Assert.False(_client.IsConnected);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_server_closing_or_resetting_mid_frame_disconnects_the_client(bool reset)
    {
        var peer = Connect();
        // The second frame announces 9 bytes but only 3 arrive, so the connection ends with a
        // partial frame pending, which must not be delivered.
        peer.Send([.. Frame(Bytes("01")), .. Bytes("00 09 AA")]);
        // The first message has to be in before the connection ends, since a reset can discard
        // data the client has not read yet.
        Wait.Until(() => _events.Received.Any(), "the whole frame");

        if (reset)
            peer.Reset();
        else
            peer.Close();

        Wait.Until(() => _events.Has("disconnected"), "the disconnection");
        Assert.Equal(["connecting", "connected", "receive 01", "disconnected"], _events.All);
        Assert.False(_client.IsConnected);
        Wait.Until(() => _client.Running.IsCompleted, "the read loop to stop");
    }

    [Fact]
    public void A_framing_error_delivers_the_frames_before_it_logs_the_error_and_disconnects()
    {
        var peer = Connect();

        // The bad prefix announces length 1, less than the two bytes of the prefix itself. The
        // valid frame in front of it must still be delivered.
        peer.Send([.. Frame(Bytes("01")), .. Bytes("00 01 02 03")]);

        Wait.Until(() => _events.Has("disconnected"), "the disconnection");
        Assert.Equal(["connecting", "connected", "receive 01", "disconnected"], _events.All);
        Assert.True(_log.Contains("Client OverflowException 解析错误, 是否粘包处理无效的message长度 1"));
        Assert.True(peer.SeesClose());
    }

    [Fact]
    public void A_server_that_never_answers_leaves_the_client_connected_and_quiet()
    {
        Connect();

        Wait.Settle();

        Assert.Equal(["connecting", "connected"], _events.All);
        Assert.True(_client.IsConnected);
    }

    [Fact]
    public void After_DisConnect_a_new_connect_starts_afresh()
    {
        var first = Connect();
        // Leaves 3 bytes of a 5-byte frame pending, and the settling lets the client read them
        // before it disconnects. If they survived into the next connection, 00 03 07 would
        // complete that frame and deliver 010003 instead of 07.
        first.Send(Bytes("00 05 01"));
        Wait.Settle();
        _client.DisConnect("again");

        _client.ConnectToGameServer(_server.EndPoint);
        var second = _server.Accept();
        // Counts to two because the first connect already left a "connected" entry, which is also
        // why the Connect helper is not used here.
        Wait.Until(() => _events.All.Count(e => e == "connected") == 2, "the second connect");
        second.Send(Frame(Bytes("07")));

        Wait.Until(() => _events.Received.Any(), "the message");
        Assert.Equal(["07"], _events.Received);
    }
}
