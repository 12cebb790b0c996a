/*
 * Runs the desktop host's TCP sockets against a real local server and checks what the game is
 * told. Calls go in through the host bridge, as the game makes them, and results come back as
 * comma-separated text recorded by the receiver object. Those reports reach the receiver only
 * while frames run, so the tests step the player until the event they wait for shows up.
 */
using System.Net;
using Velmora.Host.Tests.Infrastructure;
using Velmora.Testing;

namespace Velmora.Host.Tests;

public sealed class GameServerSocketsTests : IDisposable
{
    private readonly HostRun _run = new();
    private readonly TcpTestServer _server = new();

    /// <summary>
    /// The host goes first, while the server and the player it works with still exist; HostRun does
    /// not dispose it.
    /// </summary>
    public void Dispose()
    {
        _run.Host.Dispose();
        _server.Dispose();
        _run.Dispose();
    }

    /// <summary>
    /// Evaluated anew on each use, so a waiting condition sees messages that came in since. An
    /// entry reads like "OnSend,TcpManager" once the prefix is cut.
    /// </summary>
    private IEnumerable<string> SocketEvents => _run.Receiver.Messages.Where(m => m.StartsWith("FromAndroid:", StringComparison.Ordinal)).Select(m => m["FromAndroid:".Length..]);

    private void Call(string method, params object?[] arguments) => _run.Player.HostBridge.CallActivity(method, arguments);

    /// <summary>
    /// Limits the wait by real time, because the player's manual clock says nothing about how long
    /// the network takes. The short sleep gives the socket threads room to work between frames.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 10)
                Assert.Fail("timed out waiting for " + what);
            _run.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Returns the server's end only after the game has been told of the connection, so later
    /// events cannot be mixed up with the connect report.
    /// </summary>
    private TcpTestPeer Connect(string tag = "TcpManager")
    {
        Call("ConnectTcpSocket", "127.0.0.1", _server.Port, tag);
        var peer = _server.Accept();
        StepUntil(() => SocketEvents.Contains("OnConnectedToServer," + tag), "the connect report");
        return peer;
    }

    // what the host handed on of the bytes the server sent, in order
    private byte[] ReceivedBytes(string tag) => SocketEvents
        .Where(e => e.StartsWith("OnReceive," + tag + ",", StringComparison.Ordinal))
        .SelectMany(e => Convert.FromBase64String(e.Split(',')[2]))
        .ToArray();

    [Fact]
    public void Received_bytes_go_to_the_game_in_Base64_in_stream_order_unframed()
    {
        var peer = Connect();
        // The cast keeps the low eight bits, so index 37 gives 259 and thus 3. Neighbouring bytes
        // differ, which makes a lost or swapped piece show up.
        var bytes = Enumerable.Range(0, 100_000).Select(i => (byte)(i * 7)).ToArray();

        peer.SendInPieces(bytes, 1, 4000, 3);

        StepUntil(() => ReceivedBytes("TcpManager").Length == bytes.Length, "every byte");
        Assert.Equal(bytes, ReceivedBytes("TcpManager"));
    }

    [Fact]
    public void A_paused_socket_reads_nothing_until_the_game_asks_it_to_go_on_and_then_hands_every_byte_on_in_order()
    {
        var peer = Connect();
        Call("PauseTcpReceive", "TcpManager");
        Assert.True(_run.Host.Sockets.IsReceivePaused("TcpManager"));
        var bytes = Enumerable.Range(0, 50_000).Select(i => (byte)(i * 3)).ToArray();

        peer.Send(bytes);
        // Frames keep running for at least 200 ms, so bytes read in spite of the pause would have
        // time to reach the game.
        for (int i = 0; i < 20; i++)
        {
            _run.Step();
            Thread.Sleep(10);
        }
        // the read that was under way when the pause came may still have been handed on
        Assert.InRange(ReceivedBytes("TcpManager").Length, 0, 16 * 1024);

        Call("ResumeTcpReceive", "TcpManager");
        StepUntil(() => ReceivedBytes("TcpManager").Length == bytes.Length, "every byte");
        Assert.Equal(bytes, ReceivedBytes("TcpManager"));
        Assert.False(_run.Host.Sockets.IsReceivePaused("TcpManager"));
    }

    [Fact]
    public void Without_frames_the_host_hands_on_no_more_than_its_window_and_holds_the_server_back()
    {
        var peer = Connect();
        // more than the socket buffers of both ends hold
        var bytes = new byte[32 << 20];

        // Sent from another task, because the call blocks once the buffers are full and the test
        // has to go on.
        var sending = Task.Run(() => peer.Send(bytes));
        Thread.Sleep(1500);

        // nothing reached the game (no frame ran): a window's worth of reads waits in the bridge, not 32 MiB
        Assert.InRange(_run.Player.Dispatcher.Pending, 1, 256);
        // An unfinished send shows that the server is being held back. The frames that follow
        // drain the window, and all the bytes must still arrive.
        Assert.False(sending.IsCompleted);
        StepUntil(() => ReceivedBytes("TcpManager").Length == bytes.Length, "every byte");
    }

    [Fact]
    public void A_send_goes_to_the_tag_socket_and_is_reported_done()
    {
        var main = Connect("TcpManager");
        var other = Connect("TcpManagerOther");

        Call("SendTcpManagerData", new byte[] { 0, 3, 9 }, "TcpManagerOther");

        Assert.Equal([0, 3, 9], other.Receive(3));
        StepUntil(() => SocketEvents.Contains("OnSend,TcpManagerOther"), "the send report");
        // One tag is the beginning of the other, so this catches a lookup by prefix; the check
        // compares whole entries.
        Assert.DoesNotContain("OnSend,TcpManager", SocketEvents);
        // Keeps the first peer from being collected while the test still needs its connection.
        GC.KeepAlive(main);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_server_closing_or_resetting_is_reported_as_a_disconnect(bool reset)
    {
        var peer = Connect();

        if (reset)
            peer.Reset();
        else
            peer.Close();

        StepUntil(() => SocketEvents.Contains("OnDisConnect,TcpManager"), "the disconnect report");
    }

    [Fact]
    public void A_disconnect_the_game_asks_for_closes_the_socket_and_is_not_reported_back()
    {
        var peer = Connect();

        Call("DisConnectTcpManager", "TcpManager");

        Assert.True(peer.SeesClose());
        // Ten more frames give a stray disconnect report the chance to arrive before the list is
        // checked.
        for (int i = 0; i < 10; i++)
            _run.Step();
        Assert.Equal(["OnConnectedToServer,TcpManager"], SocketEvents);
    }

    [Fact]
    public void A_connect_to_a_closed_port_is_reported_as_an_error_whose_text_has_no_comma()
    {
        Call("ConnectTcpSocket", "127.0.0.1", TcpTestServer.ClosedPort(), "TcpManager");

        StepUntil(() => SocketEvents.Any(), "the error report");
        var fields = SocketEvents.Single().Split(',');
        // The report is "OnError,tag,,text". A comma within the text would make a fifth field for
        // a reader that splits on commas.
        Assert.Equal(["OnError", "TcpManager", ""], fields[..3]);
        Assert.Equal(4, fields.Length);
        Assert.NotEmpty(fields[3]);
    }

    [Theory]
    [InlineData("SendTcpManagerData", "TcpManager")]
    [InlineData("ConnectTcpSocket", "TcpManager")]
    public void A_send_without_a_socket_or_a_connect_to_a_non_address_is_reported_as_an_error(string method, string tag)
    {
        // Neither case ever has a connection: the first sends without connecting, the second names
        // a host that is no address.
        if (method == "SendTcpManagerData")
            Call(method, new byte[] { 0, 2 }, tag);
        else
            Call(method, "not-an-address", 1, tag);

        StepUntil(() => SocketEvents.Any(), "the error report");
        Assert.StartsWith("OnError," + tag + ",,", SocketEvents.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_call_with_the_wrong_arguments_fails_to_the_caller()
    {
        // A port given as text throws out of the call itself instead of coming back later as an
        // error event.
        Assert.Throws<ArgumentException>(() => Call("ConnectTcpSocket", "127.0.0.1", "port", "TcpManager"));
    }

    [Fact]
    public void A_new_connect_for_a_tag_replaces_its_socket()
    {
        var first = Connect();

        Call("ConnectTcpSocket", IPAddress.Loopback.ToString(), _server.Port, "TcpManager");
        var second = _server.Accept();

        // The old socket is closed and not merely forgotten; the send below then has to come out
        // at the second peer.
        Assert.True(first.SeesClose());
        StepUntil(() => SocketEvents.Count(e => e == "OnConnectedToServer,TcpManager") == 2, "the second connect");
        Call("SendTcpManagerData", new byte[] { 0, 2 }, "TcpManager");
        Assert.Equal([0, 2], second.Receive(2));
    }
}
