using Velmora.Engine;
using Velmora.Host;
using Velmora.Shell.Tests.Infrastructure;
using Velmora.Testing;
using static Velmora.Shell.Tests.Net.ByteBufferTests;
using static Velmora.Shell.Tests.Net.FrameSplitterTests;

namespace Velmora.Shell.Tests.Net;

public sealed class TcpManagerTests : IDisposable
{
    private readonly bool _compress = Util.CompressMessage;
    private readonly NetSettings _settings = NetSettings.Current;
    private readonly ShellRun _run = ShellRun.ForTestClass();
    private readonly TcpTestServer _server = new();
    private readonly DesktopHost _host;
    private readonly ScriptCalls _main;
    private readonly ScriptCalls _other;

    public TcpManagerTests()
    {
        _host = DesktopHost.PlugInto(_run.Player.HostBridge);
        _main = RecordingTable.Define(ScriptTables.TcpMgr, RecordingTable.TcpMgrOperations);
        _other = RecordingTable.Define(ScriptTables.TcpMgr_Other, RecordingTable.TcpMgrOperations);
        Main.Init();
        Other.Init();
    }

    public void Dispose()
    {
        TcpManager.Instance?.Uninitialize();
        TcpManager_Other.Instance?.Uninitialize();
        _host.Dispose();
        _server.Dispose();
        _run.Dispose();
        TcpManager.tcpType = 0;
        Util.CompressMessage = _compress;
        NetSettings.Current = _settings;
    }

    public static TheoryData<byte> AllTransports => [0, 1, 2];

    private static TcpManager Main => TcpManager.Instance!;

    private static TcpManager_Other Other => TcpManager_Other.Instance!;

    private TcpTestPeer Connect(byte type)
    {
        TcpManager.tcpType = type;
        Main.Connet("127.0.0.1", _server.Port);
        var peer = _server.Accept();
        _run.StepUntil(() => _main.Of("OnConnected").Any(), "OnConnected");
        return peer;
    }

    private void StepUntilMessages(ScriptCalls calls, int count) =>
        _run.StepUntil(() => calls.Of("OnByteBuffer").Count() >= count, $"{count} messages");

    private bool Threw() => _run.Logs.All.Any(l => l.Type == LogType.Exception);

    [Theory]
    [MemberData(nameof(AllTransports))]
    public void Messages_reach_the_scripts_on_the_main_thread_in_order_and_once(byte type)
    {
        var peer = Connect(type);
        var bodies = Enumerable.Range(1, 30).Select(i => Enumerable.Repeat((byte)i, i * 50).ToArray()).ToArray();

        peer.SendInPieces(bodies.SelectMany(Frame).ToArray(), 1, 900, 7);

        StepUntilMessages(_main, bodies.Length);
        _run.Step(3);
        var messages = _main.All.Where(c => c.Name == "OnByteBuffer").ToArray();
        Assert.Equal(bodies.Select(Convert.ToHexString), messages.Select(c => c.Argument));
        Assert.All(_main.All, c => Assert.True(c.OnMainThread, c.Name + " off the main thread"));
        Assert.True(Main.IsTcpConnected());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Three_messages_between_two_frames_arrive_in_the_next_frame_followed_by_one_Update(byte type)
    {
        var peer = Connect(type);

        peer.Send([.. Frame(Bytes("01")), .. Frame(Bytes("02")), .. Frame(Bytes("03"))]);
        Wait.Until(() => Main.PendingCount == 3, "three queued messages");
        _main.Clear();
        _run.Step();

        Assert.Equal(["OnByteBuffer 01", "OnByteBuffer 02", "OnByteBuffer 03", "Update "], _main.All.Select(c => c.Name + " " + c.Argument));
        Assert.Single(_main.All.Select(c => c.Frame).Distinct());
    }

    [Theory]
    [MemberData(nameof(AllTransports))]
    public void A_send_reaches_the_server_and_the_scripts_hear_it_went(byte type)
    {
        var peer = Connect(type);
        var message = new ByteBuffer();
        message.WriteShort(0);
        message.WriteStringWithLength("hello");
        message.BeforeSend();

        Main.Send(message.ToArray());

        Assert.Equal("0009000568656C6C6F", Convert.ToHexString(peer.Receive(9)));
        _run.StepUntil(() => _main.Of("OnBytesSend").Any(), "OnBytesSend");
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
        peer.Send([.. Frame(Bytes("0A")), .. Bytes("00 08 01 02")]);
        StepUntilMessages(_main, 1);

        if (reset)
            peer.Reset();
        else
            peer.Close();

        _run.StepUntil(() => _main.Of("OnDisconnected").Any(), "OnDisconnected");
        _run.Step(5);
        Assert.Equal(["OnConnected", "OnByteBuffer", "OnDisconnected"], _main.Events.Select(c => c.Name));
        Assert.False(Main.IsTcpConnected());
        Assert.False(Threw());
    }

    [Theory]
    [MemberData(nameof(AllTransports))]
    public void A_framing_error_delivers_the_messages_before_it_and_drops_the_connection(byte type)
    {
        var peer = Connect(type);

        peer.Send([.. Frame(Bytes("0B")), .. Bytes("00 00 FF FF")]);

        _run.StepUntil(() => _main.Of("OnDisconnected").Any(), "OnDisconnected");
        Assert.Equal(["OnConnected", "OnByteBuffer", "OnDisconnected"], _main.Events.Select(c => c.Name));
        Assert.True(_run.Logs.Contains("Client OverflowException 解析错误, 是否粘包处理无效的message长度 0"));
        Assert.True(peer.SeesClose());
        Assert.False(Main.IsTcpConnected());
    }

    [Theory]
    [MemberData(nameof(AllTransports))]
    public void A_connect_to_a_closed_port_gives_the_scripts_no_event_and_throws_nothing(byte type)
    {
        TcpManager.tcpType = type;

        Main.Connet("127.0.0.1", TcpTestServer.ClosedPort());
        _run.Step(10);
        Wait.Until(() => Main.TransportRunning.IsCompleted, "the connect to fail");
        _run.Step(10);

        Assert.Empty(_main.Events);
        Assert.False(Main.IsTcpConnected());
        Assert.False(Threw());
    }

    [Theory]
    [MemberData(nameof(AllTransports))]
    public void A_server_that_never_answers_leaves_the_frames_running_and_the_scripts_waiting(byte type)
    {
        Connect(type);

        _run.Step(30);

        Assert.Equal(["OnConnected"], _main.Events.Select(c => c.Name));
        Assert.True(_main.Of("Update").Count() >= 30);
        Assert.True(Main.IsTcpConnected());
    }

    [Theory]
    [MemberData(nameof(AllTransports))]
    public void Uninitialize_closes_the_connection_without_an_event_and_leaves_nothing_running(byte type)
    {
        var peer = Connect(type);
        var running = Main.TransportRunning;

        Main.Uninitialize();

        Wait.Until(() => running.IsCompleted, "the transport to stop");
        Assert.True(peer.SeesClose());
        _run.Step(5);
        Assert.Equal(["OnConnected"], _main.Events.Select(c => c.Name));
        Assert.False(Main.IsTcpConnected());
    }

    [Fact]
    public void A_script_picks_the_transport_connects_reads_a_message_and_answers_with_a_frame_it_built()
    {
        LuaScripts.Env["port"] = _server.Port;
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
        var peer = _server.Accept();
        var greeting = new ByteBuffer();
        greeting.WriteShort(0);
        greeting.WriteStringWithLength("名");
        greeting.BeforeSend();

        peer.Send(greeting.ToArray());

        _run.StepUntil(() => Main.PendingCount == 0 && _run.Logs.All.Any(l => l.Message == "ToArray wirte index 13"), "the answer");
        var answer = new ByteBuffer(peer.Receive(13));
        Assert.Equal((13, "hello 名"), (answer.ReadShort(), answer.ReadStringWithLength()));
        Assert.Equal(1, TcpManager.tcpType);
    }

    [Fact]
    public void A_host_name_is_resolved_and_connected_to()
    {
        using var server = new TcpTestServer(dualStack: true);

        Main.ConnectWWW("localhost", server.Port);

        server.Accept().Send(Frame(Bytes("0C")));
        StepUntilMessages(_main, 1);
        Assert.Equal(["OnConnected", "OnByteBuffer"], _main.Events.Select(c => c.Name));
    }

    [Fact]
    public void A_host_name_that_does_not_resolve_leaves_no_connection_raises_no_event_and_throws_nothing()
    {
        Connect(0);

        Main.ConnectWWW("no-such-host.invalid", _server.Port);
        _run.Step(5);

        Assert.Equal(["OnConnected"], _main.Events.Select(c => c.Name));
        Assert.False(Main.IsTcpConnected());
        Assert.Contains(_run.Logs.All, l => l.Type == LogType.Warning && l.Message.StartsWith("ConnectWWW: no-such-host.invalid does not resolve", StringComparison.Ordinal));
    }

    [Fact]
    public void A_malformed_address_throws_to_the_caller()
    {
        Assert.Throws<FormatException>(() => Main.Connet("not an address", _server.Port));
    }

    [Fact]
    public void Send_on_transport_1_before_any_connect_tells_the_scripts_the_connection_is_gone()
    {
        TcpManager.tcpType = 1;

        Main.Send(Frame(Bytes("01")));

        Assert.Equal(["OnDisconnectedException Send find disconnect"], _main.Events.Select(c => c.Name + " " + c.Argument));
    }

    [Fact]
    public void DisConnet_before_the_connection_is_reported_closes_nothing()
    {
        TcpManager.tcpType = 0;
        Main.Connet("127.0.0.1", _server.Port);
        _server.Accept();
        Wait.Until(() => Main.PendingCount == 1, "the connected report");

        Main.DisConnet();
        _run.Step();

        Assert.Equal(["OnConnected"], _main.Events.Select(c => c.Name));
        Assert.True(Main.IsTcpConnected());
    }

    [Fact]
    public void DisConnet_when_connected_closes_without_an_event()
    {
        var peer = Connect(1);

        Main.DisConnet();

        Assert.True(peer.SeesClose());
        _run.Step(5);
        Assert.Equal(["OnConnected"], _main.Events.Select(c => c.Name));
        Assert.False(Main.IsTcpConnected());
    }

    [Fact]
    public void Compressed_messages_are_inflated_and_an_empty_one_is_an_empty_buffer()
    {
        Util.CompressMessage = true;
        var peer = Connect(0);
        var text = Enumerable.Repeat((byte)'z', 1000).ToArray();

        peer.Send([.. Frame(CGZipUtil.Compress(text)), .. Frame([])]);

        StepUntilMessages(_main, 2);
        Assert.Equal([Convert.ToHexString(text), ""], _main.Of("OnByteBuffer"));
    }

    [Fact]
    public void A_compressed_message_that_is_not_gzip_or_inflates_past_the_cap_is_dropped_and_the_others_arrive()
    {
        Util.CompressMessage = true;
        NetSettings.Current = new NetSettings { MaxInflatedMessageBytes = 4096 };
        var peer = Connect(1);

        // the first message is whole gzip: the server does compress, and the bad ones after it are its faults
        peer.Send([.. Frame(CGZipUtil.Compress(Bytes("AB"))), .. Frame(Bytes("01 02 03")), .. Frame(CGZipUtil.Compress(new byte[4097])), .. Frame(CGZipUtil.Compress(Bytes("CD")))]);

        StepUntilMessages(_main, 2);
        _run.Step(3);
        Assert.Equal(["AB", "CD"], _main.Of("OnByteBuffer"));
        var errors = _run.Logs.Shell.Where(l => l.Contains("TCPManager OnByteBuffer 错误 ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains("past 4096 bytes", errors[1], StringComparison.Ordinal);
        Assert.True(Main.IsTcpConnected());
    }

    [Fact]
    public void A_failing_message_handler_is_logged_and_the_next_message_still_arrives()
    {
        var peer = Connect(0);
        LuaScripts.Env.DoString("""
            local record = TcpMgr.OnByteBuffer
            function TcpMgr:OnByteBuffer(buffer)
                if buffer:ReadableBytes() == 2 then error("cannot read this") end
                record(self, buffer)
            end
            """, "failing handler");

        peer.Send([.. Frame(Bytes("01 02")), .. Frame(Bytes("03"))]);

        StepUntilMessages(_main, 1);
        Assert.Equal(["03"], _main.Of("OnByteBuffer"));
        Assert.Contains(_run.Logs.Shell, l => l.Contains("TCPManager OnByteBuffer 错误 ", StringComparison.Ordinal) && l.Contains("cannot read this", StringComparison.Ordinal));
    }

    [Fact]
    public void A_message_that_arrives_after_Uninitialize_is_not_handed_to_anyone()
    {
        var peer = Connect(0);
        peer.Send(Frame(Bytes("01")));
        Wait.Until(() => Main.PendingCount == 1, "the message");

        Main.Uninitialize();
        _run.Step(3);

        Assert.Empty(_main.Of("OnByteBuffer"));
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
        Main.Init();
        TcpManager.tcpType = 1;

        Other.Connet("127.0.0.1", _server.Port);
        _server.Accept().Send(Frame(Bytes("0D 0E")));

        StepUntilMessages(_other, 1);
        Assert.Equal(1, Other.tcpType);
        Assert.Equal(["OnConnected", "OnByteBuffer"], _other.Events.Select(c => c.Name));
        Assert.Empty(_main.Events);
        Assert.True(_run.Logs.Contains("other receive: 2"));
        Assert.True(Other.IsTcpConnected());
    }

    [Fact]
    public void The_background_and_return_go_to_the_main_scripts_only()
    {
        _run.Player.SetPaused(true);
        _run.Player.SetPaused(false);
        _run.Player.SetFocused(false);

        Assert.Equal(["OnApplicationIntoBackground", "OnApplicationReactive"], _main.Events.Select(c => c.Name));
        Assert.Empty(_other.Events);
        Assert.Equal(
            ["[Debug][Normal]:\t---------OnApplicationPause-------true", "[Debug][Normal]:\t---------OnApplicationPause-------false", "[Debug][Normal]:\t---------OnApplicationFocus-------false"],
            _run.Logs.Shell.Where(l => l.Contains("---------OnApplication", StringComparison.Ordinal)));
    }

    [Fact]
    public void Quitting_closes_both_connections()
    {
        var main = Connect(0);
        TcpManager.tcpType = 1;
        Other.Connet("127.0.0.1", _server.Port);
        var other = _server.Accept();

        _run.Player.Quit();
        _run.Step();

        Assert.True(main.SeesClose());
        Assert.True(other.SeesClose());
    }
}
