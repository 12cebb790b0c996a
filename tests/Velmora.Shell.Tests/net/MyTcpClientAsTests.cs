/*
 * Drives the two TCP clients, MyTcpClientAs and MyTcpClientAs_Other, without a real socket. Calls
 * from a client to its host are recorded by RecordingHost, and the tests play the host by calling
 * the client's report methods, such as OnConnectedToServer and OnReceivedData. Subscribed writes
 * the client's events to one ordered list, so a test can check both what the host was asked and
 * what subscribers were told. A client counts as connected only after the host's report, so
 * ConnectToGameServer must come before OnConnectedToServer.
 */
using System.Net;
using Common;
using Velmora.Shell.Tests.Infrastructure;
using static Velmora.Shell.Tests.Net.ByteBufferTests;
using static Velmora.Shell.Tests.Net.FrameSplitterTests;

namespace Velmora.Shell.Tests.Net;

public sealed class MyTcpClientAsTests : IDisposable
{
    private static readonly IPEndPoint Server = new(IPAddress.Parse("10.1.2.3"), 4321);

    private readonly RecordingHost _host = new();
    private readonly ShellRun _run;
    private readonly ClientEvents _events = new();

    public MyTcpClientAsTests()
    {
        _run = ShellRun.ForTestClass(host: _host);
        // Drops anything recorded while the run started, so the list holds just what the client
        // under test asks for.
        _host.Calls.Clear();
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Writes a call as text, with byte arrays in hex, for example SendTcpManagerData(00040102,
    /// TcpManagerOther).
    /// </summary>
    private static string Call((string Method, object?[] Arguments) call) =>
        call.Method + "(" + string.Join(", ", call.Arguments.Select(a => a is byte[] bytes ? Convert.ToHexString(bytes) : a?.ToString())) + ")";

    /// <summary>
    /// Returns the client it was given, with its own type, so that creating and subscribing fit in
    /// one expression. It must run before the connect call, or "connecting" would be missed.
    /// </summary>
    private T Subscribed<T>(T client) where T : MyTcpClientAsBase
    {
        client.OnConnecting += () => _events.Add("connecting");
        client.OnConnected += () => _events.Add("connected");
        client.OnDisconnected += () => _events.Add("disconnected");
        client.OnReceive += body => _events.Add("receive", body);
        client.OnSocketSend += _ => _events.Add("sent");
        client.OnException += text => _events.Add("exception " + text);
        return client;
    }

    /// <summary>
    /// Goes through the full connect order, so tests that start here already have "connecting" and
    /// "connected" in the event list.
    /// </summary>
    private T Connected<T>(T client) where T : MyTcpClientAsBase
    {
        Subscribed(client).ConnectToGameServer(Server);
        client.OnConnectedToServer();
        return client;
    }

    [Theory]
    [InlineData(false, "TcpManager")]
    [InlineData(true, "TcpManagerOther")]
    public void Connect_asks_the_host_for_the_tag_socket_and_waits_for_its_report(bool other, string tag)
    {
        MyTcpClientAsBase client = other ? new MyTcpClientAs_Other() : new MyTcpClientAs();
        Subscribed(client);
        // A new client starts with isDistroy true. Connecting clears it at once, while IsConnected
        // stays false until the host reports.
        Assert.True(client.isDistroy);

        client.ConnectToGameServer(Server);

        Assert.Equal([$"ConnectTcpSocket(10.1.2.3, 4321, {tag})"], _host.Calls.Select(Call));
        Assert.Equal(["connecting"], _events.All);
        Assert.False(client.isDistroy);
        Assert.False(client.IsConnected);

        client.OnConnectedToServer();
        Assert.True(client.IsConnected);
        Assert.Equal(["connecting", "connected"], _events.All);

        client.DisConnect("done");
        Assert.False(client.IsConnected);
        Assert.Equal($"DisConnectTcpManager({tag})", Call(_host.Calls[^1]));
        // DisConnect asks the host to close the socket but raises no event itself; "disconnected"
        // comes with the host's report.
        Assert.Equal(["connecting", "connected"], _events.All);
    }

    [Fact]
    public void Send_before_the_host_reported_the_connection_sends_nothing()
    {
        var client = Subscribed(new MyTcpClientAs());
        client.ConnectToGameServer(Server);

        // The frame and the null come before the host's report and the empty array after it. None
        // of them may reach the host, so the connect call stays the only one.
        client.Send(Frame(Bytes("01")), "TcpManager");
        client.Send(null, "TcpManager");
        client.OnConnectedToServer();
        client.Send([], "TcpManager");

        Assert.Equal(["ConnectTcpSocket"], _host.Calls.Select(c => c.Method));
    }

    [Fact]
    public void Send_hands_the_host_a_copy_of_the_frame_for_the_named_socket()
    {
        var client = Connected(new MyTcpClientAs_Other());
        var frame = Frame(Bytes("01 02"));

        client.Send(frame, "TcpManagerOther");
        // Changes the first body byte after the send. The recorded call still shows 01, so the
        // host did not get the caller's own array.
        frame[2] = 0xFF;

        Assert.Equal("SendTcpManagerData(00040102, TcpManagerOther)", Call(_host.Calls[^1]));
    }

    [Fact]
    public void Two_frames_in_one_chunk_give_two_calls_and_one_frame_in_two_chunks_gives_one_after_the_second()
    {
        var client = Connected(new MyTcpClientAs());
        var third = Frame(Bytes("30 31 32"));

        // The chunk ends with just the header of the third frame, 00 05, so that frame has to wait
        // for its three body bytes.
        client.OnReceivedData([.. Frame(Bytes("10")), .. Frame(Bytes("20")), .. third[..2]]);
        Assert.Equal(["10", "20"], _events.Received);

        client.OnReceivedData(third[2..]);
        Assert.Equal(["10", "20", "303132"], _events.Received);
        // The 5 equals the size of the whole third frame, header and body, and is still reported
        // after the body was delivered.
        Assert.Equal(5, client.ReadableLength);
    }

    [Fact]
    public void After_OnDistroy_a_late_report_from_the_host_calls_no_subscriber()
    {
        var client = Subscribed(new MyTcpClientAs());
        client.ConnectToGameServer(Server);

        // After this call the client must ignore each kind of host report, as the host may still
        // send some for a socket that is closing.
        client.OnDistroy();
        client.OnConnectedToServer();
        client.SendDataEnd();
        client.OnSocketException("late");
        client.OnDisConnectSocket();
        client.OnReceivedData(Frame(Bytes("01")));

        Assert.Equal(["connecting"], _events.All);
        Assert.True(client.isDistroy);
        Assert.Equal("DisConnectTcpManager(TcpManager)", Call(_host.Calls[^1]));
    }

    [Fact]
    public void The_host_reports_reach_their_events()
    {
        var client = Connected(new MyTcpClientAs());

        client.SendDataEnd();
        client.OnSocketException("timeout");
        client.OnDisConnectSocket();

        Assert.Equal(["connecting", "connected", "sent", "exception timeout", "disconnected"], _events.All);
    }

    [Fact]
    public void A_disconnect_the_host_reports_leaves_the_client_not_connected_and_drops_the_half_frame()
    {
        var client = Connected(new MyTcpClientAs());
        client.OnReceivedData(Bytes("00 05 01"));

        client.OnDisConnectSocket();
        // If the half frame 00 05 01 were kept, the new bytes 00 03 02 would complete it to the
        // wrong body 01 00 03. Getting 02 shows that the buffer was emptied, and that bytes are
        // still split after a disconnect the host reported.
        client.OnReceivedData(Frame(Bytes("02")));

        Assert.False(client.IsConnected);
        Assert.Equal(["02"], _events.Received);
    }

    [Fact]
    public void Bytes_that_come_after_DisConnect_are_dropped_without_an_error()
    {
        var client = Connected(new MyTcpClientAs());
        client.DisConnect("closed");

        // After the client's own DisConnect even a whole frame is discarded, unlike after a
        // disconnect reported by the host.
        client.OnReceivedData(Frame(Bytes("01")));

        Assert.Empty(_events.Received);
        Assert.DoesNotContain(_run.Logs.All, l => l.Type is Velmora.Engine.LogType.Exception or Velmora.Engine.LogType.Error);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_missing_or_empty_chunk_is_ignored_and_only_the_cross_server_client_says_so(bool other, bool logged)
    {
        var client = Connected<MyTcpClientAsBase>(other ? new MyTcpClientAs_Other() : new MyTcpClientAs());

        client.OnReceivedData(null);
        client.OnReceivedData([]);

        Assert.Equal(["connecting", "connected"], _events.All);
        // The cross-server client logs once for the null and once for the empty array.
        Assert.Equal(logged ? 2 : 0, _run.Logs.All.Count(l => l.Message == "接受到null 或者 0长度数据"));
    }

    [Fact]
    public void A_framing_error_delivers_the_frames_before_it_then_closes_the_socket_and_says_so()
    {
        var client = Connected(new MyTcpClientAs());

        // The second header gives length 1, below the minimum of 2. The client catches the error,
        // logs it, asks the host to close the socket and raises "disconnected" itself, without
        // waiting for a host report.
        client.OnReceivedData([.. Frame(Bytes("01")), .. Bytes("00 01 00")]);

        Assert.Equal(["connecting", "connected", "receive 01", "disconnected"], _events.All);
        Assert.Equal("DisConnectTcpManager(TcpManager)", Call(_host.Calls[^1]));
        Assert.False(client.IsConnected);
        Assert.True(_run.Logs.Contains("Client OverflowException 解析错误, 是否粘包处理无效的message长度 1"));
    }

    [Fact]
    public void The_scripts_may_create_the_cross_server_buffers_themselves()
    {
        var client = Subscribed(new MyTcpClientAs_Other());

        // InitTcpClient alone is enough to receive: it clears isDistroy and sets up the buffers,
        // with no connect call before it.
        client.InitTcpClient();
        client.OnReceivedData(Frame(Bytes("05")));

        Assert.Equal(["05"], _events.Received);
        Assert.False(client.isDistroy);
    }
}
