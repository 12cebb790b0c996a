/*
 * Runs the game's main and cross-server TCP connections against a real local server and checks
 * what the Lua scripts hear, when, and in which order. ConnectionRun supplies the shell run, the
 * server and one call recorder per connection. Traffic is queued as it arrives and handed to the
 * scripts when a frame is stepped, so tests wait on PendingCount to see the queue and step the run
 * to empty it. Most behaviour is repeated over transport types 0, 1 and 2, chosen through the
 * static TcpManager.tcpType before connecting.
 */
using Velmora.Engine;
using Velmora.Host;
using Velmora.Shell.Tests.Infrastructure;
using Velmora.Testing;
using static Velmora.Shell.Tests.Net.ByteBufferTests;
using static Velmora.Shell.Tests.Net.FrameSplitterTests;

namespace Velmora.Shell.Tests.Net;

public sealed class TcpManagerTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test case, so the run, the server and the
    /// recorded calls start fresh and Dispose ends them.
    /// </summary>
    private readonly ConnectionRun _connection = new();

    public void Dispose() => _connection.Dispose();

    public static TheoryData<byte> AllTransports => [0, 1, 2];

    private static TcpManager Main => TcpManager.Instance!;

    private static TcpManager_Other Other => TcpManager_Other.Instance!;

    private ShellRun Run => _connection.Run;

    private TcpTestServer Server => _connection.Server;

    private ScriptCalls MainCalls => _connection.Main;

    private ScriptCalls OtherCalls => _connection.Other;

    /// <summary>
    /// Connects the main client with the given transport and returns the server's end. The scripts'
    /// OnConnected is already recorded afterwards, which is why the event lists below begin with
    /// it.
    /// </summary>
    private TcpTestPeer Connect(byte type) => _connection.Connect(type);

    /// <summary>
    /// Waits for at least the given count, so a test that must rule out extra messages steps some
    /// more frames and compares the whole list.
    /// </summary>
    private void StepUntilMessages(ScriptCalls calls, int count) =>
        Run.StepUntil(() => calls.Of("OnByteBuffer").Count() >= count, $"{count} messages");

    private bool Threw() => Run.Logs.All.Any(l => l.Type == LogType.Exception);

    [Theory]
    [MemberData(nameof(AllTransports))]
    public void Messages_reach_the_scripts_on_the_main_thread_in_order_and_once(byte type)
    {
        var peer = Connect(type);
        // Body i is i * 50 bytes of value i, from 50 to 1500 bytes, so a lost, swapped or merged
        // message shows in the hex. The pieces do not follow the frame borders, which forces the
        // client to reassemble.
        var bodies = Enumerable.Range(1, 30).Select(i => Enumerable.Repeat((byte)i, i * 50).ToArray()).ToArray();

        peer.SendInPieces(bodies.SelectMany(Frame).ToArray(), 1, 900, 7);

        StepUntilMessages(MainCalls, bodies.Length);
        // A message delivered twice would turn up in these extra frames.
        Run.Step(3);
        var messages = MainCalls.All.Where(c => c.Name == "OnByteBuffer").ToArray();
        Assert.Equal(bodies.Select(Convert.ToHexString), messages.Select(c => c.Argument));
        Assert.All(MainCalls.All, c => Assert.True(c.OnMainThread, c.Name + " off the main thread"));
        Assert.True(Main.IsTcpConnected());
    }

    /// <summary>
    /// The wait takes place without a step, which shows that these two transports queue messages
    /// between frames. Clearing the calls then drops earlier Updates, so the list is exactly what
    /// one frame produces: the whole queue first, then a single Update.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Three_messages_between_two_frames_arrive_in_the_next_frame_followed_by_one_Update(byte type)
    {
        var peer = Connect(type);

        peer.Send([.. Frame(Bytes("01")), .. Frame(Bytes("02")), .. Frame(Bytes("03"))]);
        Wait.Until(() => Main.PendingCount == 3, "three queued messages");
        MainCalls.Clear();
        Run.Step();

        Assert.Equal(["OnByteBuffer 01", "OnByteBuffer 02", "OnByteBuffer 03", "Update "], MainCalls.All.Select(c => c.Name + " " + c.Argument));
        Assert.Single(MainCalls.All.Select(c => c.Frame).Distinct());
    }

    [Theory]
    [MemberData(nameof(AllTransports))]
    public void A_send_reaches_the_server_and_the_scripts_hear_it_went(byte type)
    {
        var peer = Connect(type);
        var message = new ByteBuffer();
        // Reserves two bytes for the length, which BeforeSend fills in. The length counts itself:
        // 2 + 2 for the string's own length + 5 letters = 9, the leading 0009 below.
        message.WriteShort(0);
        message.WriteStringWithLength("hello");
        message.BeforeSend();

        Main.Send(message.ToArray());

        Assert.Equal("0009000568656C6C6F", Convert.ToHexString(peer.Receive(9)));
        Run.StepUntil(() => MainCalls.Of("OnBytesSend").Any(), "OnBytesSend");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    public void The_server_closing_or_resetting_mid_frame_reaches_the_scripts_as_one_disconnection_after_the_messages(byte type, bool reset)
    {
        var peer = Connect(type);
        // The second frame announces 8 bytes but only 4 are sent, so the connection ends in the
        // middle of it. The remainder must never reach the scripts.
        peer.Send([.. Frame(Bytes("0A")), .. Bytes("00 08 01 02")]);
        // The whole message is taken in before the connection ends, because a TCP reset can
        // discard data the receiver has not read yet.
        StepUntilMessages(MainCalls, 1);

        if (reset)
            peer.Reset();
        else
            peer.Close();

        Run.StepUntil(() => MainCalls.Of("OnDisconnected").Any(), "OnDisconnected");
        // Gives a second OnDisconnected the chance to appear, since closing may be noticed by both
        // reading and sending code.
        Run.Step(5);
        Assert.Equal(["OnConnected", "OnByteBuffer", "OnDisconnected"], MainCalls.Events.Select(c => c.Name));
        Assert.False(Main.IsTcpConnected());
        Assert.False(Threw());
    }

    [Theory]
    [MemberData(nameof(AllTransports))]
    public void A_framing_error_delivers_the_messages_before_it_and_drops_the_connection(byte type)
    {
        var peer = Connect(type);

        // A length of 0 is impossible because the length includes its own two bytes. The frame
        // with 0B comes before it and is still delivered; then the client itself closes, as the
        // server's end sees.
        peer.Send([.. Frame(Bytes("0B")), .. Bytes("00 00 FF FF")]);

        Run.StepUntil(() => MainCalls.Of("OnDisconnected").Any(), "OnDisconnected");
        Assert.Equal(["OnConnected", "OnByteBuffer", "OnDisconnected"], MainCalls.Events.Select(c => c.Name));
        Assert.True(Run.Logs.Contains("Client OverflowException 解析错误, 是否粘包处理无效的message长度 0"));
        Assert.True(peer.SeesClose());
        Assert.False(Main.IsTcpConnected());
    }

    [Theory]
    [MemberData(nameof(AllTransports))]
    public void A_connect_to_a_closed_port_gives_the_scripts_no_event_and_throws_nothing(byte type)
    {
        TcpManager.tcpType = type;

        Main.Connet("127.0.0.1", TcpTestServer.ClosedPort());
        Run.Step(10);
        // The attempt can fail at any moment, so its end is awaited and more frames follow to
        // deliver anything it left behind. A failed connect must not even look like a
        // disconnection to the scripts.
        Wait.Until(() => Main.TransportRunning.IsCompleted, "the connect to fail");
        Run.Step(10);

        Assert.Empty(MainCalls.Events);
        Assert.False(Main.IsTcpConnected());
        Assert.False(Threw());
    }

    [Theory]
    [MemberData(nameof(AllTransports))]
    public void A_server_that_never_answers_leaves_the_frames_running_and_the_scripts_waiting(byte type)
    {
        Connect(type);

        Run.Step(30);

        Assert.Equal(["OnConnected"], MainCalls.Events.Select(c => c.Name));
        Assert.True(MainCalls.Of("Update").Count() >= 30);
        Assert.True(Main.IsTcpConnected());
    }

    [Theory]
    [MemberData(nameof(AllTransports))]
    public void Uninitialize_closes_the_connection_without_an_event_and_leaves_nothing_running(byte type)
    {
        var peer = Connect(type);
        // Taken before Uninitialize so that the wait below is for the transport that was really
        // running.
        var running = Main.TransportRunning;

        Main.Uninitialize();

        Wait.Until(() => running.IsCompleted, "the transport to stop");
        Assert.True(peer.SeesClose());
        Run.Step(5);
        Assert.Equal(["OnConnected"], MainCalls.Events.Select(c => c.Name));
        Assert.False(Main.IsTcpConnected());
    }

    /// <summary>
    /// Goes the whole way from Lua: the script sets the static transport type, connects through the
    /// instance, reads a string and sends a frame back. The server accepts directly here, because
    /// the script and not the Connect helper opens the connection.
    /// </summary>
    [Fact]
    public void A_script_picks_the_transport_connects_reads_a_message_and_answers_with_a_frame_it_built()
    {
        LuaScripts.Env["port"] = Server.Port;
        LuaScripts.Env.DoString("""
            local TcpManager = luanet.import_type('TcpManager')
            local ByteBuffer = luanet.import_type('ByteBuffer')
            function TcpMgr:OnByteBuffer(buffer)
                local name = buffer:ReadStringWithLength()
                local answer = ByteBuffer()
                answer:WriteShort(0)
                answer:WriteStringWithLength("hello " .. name)
                answer:BeforeSend()
                TcpManager.Instance:Send(answer:ToArray())
            end
            TcpManager.tcpType = 1
            TcpManager.Instance:Connet("127.0.0.1", port)
            """, "game script");
        var peer = Server.Accept();
        var greeting = new ByteBuffer();
        greeting.WriteShort(0);
        greeting.WriteStringWithLength("名");
        greeting.BeforeSend();

        peer.Send(greeting.ToArray());

        // The answer is 13 bytes long: 2 for the frame length, 2 for the string length, 6 for
        // "hello " and 3 for the UTF-8 form of 名. The log line with that number shows that the
        // script has built it.
        Run.StepUntil(() => Main.PendingCount == 0 && Run.Logs.All.Any(l => l.Message == "ToArray wirte index 13"), "the answer");
        var answer = new ByteBuffer(peer.Receive(13));
        Assert.Equal((13, "hello 名"), (answer.ReadShort(), answer.ReadStringWithLength()));
        Assert.Equal(1, TcpManager.tcpType);
    }

    [Fact]
    public void A_host_name_is_resolved_and_connected_to()
    {
        // The name localhost may resolve to an IPv6 or an IPv4 address, so this server listens on
        // both.
        using var server = new TcpTestServer(dualStack: true);

        Main.ConnectWWW("localhost", server.Port);

        server.Accept().Send(Frame(Bytes("0C")));
        StepUntilMessages(MainCalls, 1);
        Assert.Equal(["OnConnected", "OnByteBuffer"], MainCalls.Events.Select(c => c.Name));
    }

    [Fact]
    public void A_host_name_that_does_not_resolve_leaves_no_connection_raises_no_event_and_throws_nothing()
    {
        // Starts from a live connection to show that a failed lookup leaves none behind, yet sends
        // the scripts no OnDisconnected. Names under .invalid are reserved and do not resolve.
        Connect(0);

        Main.ConnectWWW("no-such-host.invalid", Server.Port);
        Run.Step(5);

        Assert.Equal(["OnConnected"], MainCalls.Events.Select(c => c.Name));
        Assert.False(Main.IsTcpConnected());
        Assert.Contains(Run.Logs.All, l => l.Type == LogType.Warning && l.Message.StartsWith("ConnectWWW: no-such-host.invalid does not resolve", StringComparison.Ordinal));
    }

    /// <summary>
    /// Unlike a closed port or an unknown host name, a bad address fails at once in the caller's
    /// own stack.
    /// </summary>
    [Fact]
    public void A_malformed_address_throws_to_the_caller()
    {
        Assert.Throws<FormatException>(() => Main.Connet("not an address", Server.Port));
    }

    [Fact]
    public void Send_on_transport_1_before_any_connect_tells_the_scripts_the_connection_is_gone()
    {
        TcpManager.tcpType = 1;

        Main.Send(Frame(Bytes("01")));

        // No frame is stepped, so the scripts are told during the Send call itself.
        Assert.Equal(["OnDisconnectedException Send find disconnect"], MainCalls.Events.Select(c => c.Name + " " + c.Argument));
    }

    [Fact]
    public void DisConnet_before_the_connection_is_reported_closes_nothing()
    {
        TcpManager.tcpType = 0;
        Main.Connet("127.0.0.1", Server.Port);
        Server.Accept();
        // The socket is open and its report is queued, but no frame has handed it over. DisConnet
        // does nothing in this state: the next step still reports OnConnected, and the connection
        // stays up.
        Wait.Until(() => Main.PendingCount == 1, "the connected report");

        Main.DisConnet();
        Run.Step();

        Assert.Equal(["OnConnected"], MainCalls.Events.Select(c => c.Name));
        Assert.True(Main.IsTcpConnected());
    }

    [Fact]
    public void DisConnet_when_connected_closes_without_an_event()
    {
        var peer = Connect(1);

        Main.DisConnet();

        Assert.True(peer.SeesClose());
        Run.Step(5);
        Assert.Equal(["OnConnected"], MainCalls.Events.Select(c => c.Name));
        Assert.False(Main.IsTcpConnected());
    }

    [Fact]
    public void Compressed_messages_are_inflated_and_an_empty_one_is_an_empty_buffer()
    {
        Util.CompressMessage = true;
        var peer = Connect(0);
        var text = Enumerable.Repeat((byte)'z', 1000).ToArray();

        // The second frame has no body at all, not even a gzip header, and must still arrive as an
        // empty buffer instead of failing to inflate.
        peer.Send([.. Frame(CGZipUtil.Compress(text)), .. Frame([])]);

        StepUntilMessages(MainCalls, 2);
        Assert.Equal([Convert.ToHexString(text), ""], MainCalls.Of("OnByteBuffer"));
    }

    [Fact]
    public void A_compressed_message_that_is_not_gzip_or_inflates_past_the_cap_is_dropped_and_the_others_arrive()
    {
        Util.CompressMessage = true;
        // The cap is 4096 bytes, and the third message inflates to 4097, one byte too many. The
        // second is no gzip data. Each costs one error line, in that order, and unlike a framing
        // error neither ends the connection.
        NetSettings.Current = new NetSettings { MaxInflatedMessageBytes = 4096 };
        var peer = Connect(1);

        // the first message is whole gzip: the server does compress, and the bad ones after it are its faults
        peer.Send([.. Frame(CGZipUtil.Compress(Bytes("AB"))), .. Frame(Bytes("01 02 03")), .. Frame(CGZipUtil.Compress(new byte[4097])), .. Frame(CGZipUtil.Compress(Bytes("CD")))]);

        StepUntilMessages(MainCalls, 2);
        Run.Step(3);
        Assert.Equal(["AB", "CD"], MainCalls.Of("OnByteBuffer"));
        var errors = Run.Logs.Shell.Where(l => l.Contains("TCPManager OnByteBuffer 错误 ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains("past 4096 bytes", errors[1], StringComparison.Ordinal);
        Assert.True(Main.IsTcpConnected());
    }

    [Fact]
    public void A_failing_message_handler_is_logged_and_the_next_message_still_arrives()
    {
        var peer = Connect(0);
        // Wraps the recording handler: a two-byte body raises a Lua error before it is recorded,
        // and other bodies pass on to the recorder.
        LuaScripts.Env.DoString("""
            local record = TcpMgr.OnByteBuffer
            function TcpMgr:OnByteBuffer(buffer)
                if buffer:ReadableBytes() == 2 then error("cannot read this") end
                record(self, buffer)
            end
            """, "failing handler");

        peer.Send([.. Frame(Bytes("01 02")), .. Frame(Bytes("03"))]);

        StepUntilMessages(MainCalls, 1);
        Assert.Equal(["03"], MainCalls.Of("OnByteBuffer"));
        Assert.Contains(Run.Logs.Shell, l => l.Contains("TCPManager OnByteBuffer 错误 ", StringComparison.Ordinal) && l.Contains("cannot read this", StringComparison.Ordinal));
    }

    [Fact]
    public void A_message_that_arrives_after_Uninitialize_is_not_handed_to_anyone()
    {
        var peer = Connect(0);
        peer.Send(Frame(Bytes("01")));
        // Makes sure the message is already queued, so the test covers a message caught between
        // arrival and delivery.
        Wait.Until(() => Main.PendingCount == 1, "the message");

        Main.Uninitialize();
        Run.Step(3);

        Assert.Empty(MainCalls.Of("OnByteBuffer"));
        Assert.False(Threw());
    }

    [Fact]
    public void Init_resets_the_transport_to_0_and_closes_a_connection_of_type_1()
    {
        var peer = Connect(1);

        Main.Init();

        Assert.Equal(0, TcpManager.tcpType);
        Assert.True(peer.SeesClose());
    }

    [Fact]
    public void The_cross_server_connection_takes_the_main_transport_type_at_connect()
    {
        // Init puts the main type back to 0, so the 1 found on the other connection below can only
        // have been copied when it connected.
        Main.Init();
        TcpManager.tcpType = 1;

        Other.Connet("127.0.0.1", Server.Port);
        Server.Accept().Send(Frame(Bytes("0D 0E")));

        StepUntilMessages(OtherCalls, 1);
        Assert.Equal(1, Other.tcpType);
        Assert.Equal(["OnConnected", "OnByteBuffer"], OtherCalls.Events.Select(c => c.Name));
        Assert.Empty(MainCalls.Events);
        Assert.True(Run.Logs.Contains("other receive: 2"));
        Assert.True(Other.IsTcpConnected());
    }

    /// <summary>
    /// Pausing gives OnApplicationIntoBackground and resuming gives OnApplicationReactive. Losing
    /// the focus is logged but raises no script event.
    /// </summary>
    [Fact]
    public void The_background_and_return_go_to_the_main_scripts_only()
    {
        Run.Player.SetPaused(true);
        Run.Player.SetPaused(false);
        Run.Player.SetFocused(false);

        Assert.Equal(["OnApplicationIntoBackground", "OnApplicationReactive"], MainCalls.Events.Select(c => c.Name));
        Assert.Empty(OtherCalls.Events);
        Assert.Equal(
            ["[Debug][Normal]:\t---------OnApplicationPause-------true", "[Debug][Normal]:\t---------OnApplicationPause-------false", "[Debug][Normal]:\t---------OnApplicationFocus-------false"],
            Run.Logs.Shell.Where(l => l.Contains("---------OnApplication", StringComparison.Ordinal)));
    }

    [Fact]
    public void Quitting_closes_both_connections()
    {
        var main = Connect(0);
        // The static type is changed after the main client has connected, so the two connections
        // run on different transports when the player quits.
        TcpManager.tcpType = 1;
        Other.Connet("127.0.0.1", Server.Port);
        var other = Server.Accept();

        Run.Player.Quit();
        Run.Step();

        Assert.True(main.SeesClose());
        Assert.True(other.SeesClose());
    }
}
