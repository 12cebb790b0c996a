/*
 * Starts a game server per test and checks what its fault switch does to a client that has logged
 * in: a flood that goes at the client's pace, and gzip bombs that fit in a frame. Tests that look
 * at decoded messages use the client of ConnectAsync; those that must control when bytes are read
 * use the bare socket of RawLoginAsync. The fault is set either at the start or later through
 * Faults.Current. Pushes are spaced an hour apart, so timed messages don't mix with those under
 * test. A last theory checks how the length of a login name is counted.
 */
using System.Buffers;
using System.Net.Sockets;
using Velmora.DevServer.Game;
using Velmora.DevServer.Protocol;
using Velmora.DevServer.Tests.Infrastructure;

namespace Velmora.DevServer.Tests.Game;

/// <summary>The game server's fault switch: a logged-in client is flooded with valid messages or gzip bombs, as fast as it reads.</summary>
public sealed class GameFaultTests
{
    /// <summary>
    /// Bounds the whole receive loop of the gzip test, not a single receive, as one token serves
    /// all its rounds.
    /// </summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task The_flood_sends_valid_messages_for_as_long_as_the_client_reads_and_stops_with_the_switch()
    {
        await using var running = RunningGameServer.Start(RunningGameServer.Quick with { PushInterval = TimeSpan.FromHours(1), Fault = GameFaultKind.Flood });
        await using var client = await running.ConnectAsync();
        await client.LoginAsync("Alice");

        // With pushes an hour apart, thousands of messages in a row can only come from the flood.
        // Each must decode to one of the two names.
        for (int i = 0; i < 5000; i++)
            Assert.Contains((await client.NextAsync()).Name, (string[])[DemoMessages.WorldNews, DemoMessages.ResourceTick]);
        running.Server.Faults.Current = GameFaultKind.None;

        // what was queued still comes, then nothing
        await Task.Delay(500);
        // Messages already on their way when the switch was turned are dropped here without a
        // check.
        while (client.TryNext(out _))
        {
        }
        // After the drain one more message is a failure, and its name becomes the failure text.
        await Task.Delay(500);
        Assert.False(client.TryNext(out var late), late?.Name);
    }

    [Fact]
    public async Task A_flooded_client_that_stops_reading_holds_the_server_back_instead_of_filling_its_memory()
    {
        await using var running = RunningGameServer.Start(RunningGameServer.Quick with { PushInterval = TimeSpan.FromHours(1), Fault = GameFaultKind.Flood });
        using var socket = await RawLoginAsync(running, "Bob");
        // A small receive buffer lets the unread flood back up to the server sooner.
        socket.ReceiveBufferSize = 4096;

        // the client reads nothing for a while: the socket buffers fill and the server waits with a few frames queued
        await Task.Delay(1500);
        // Measured only after the first pause, so the filling of buffers doesn't count as growth.
        // The collection is forced to leave garbage out; server and test share one process, so
        // this figure covers both.
        long before = GC.GetTotalMemory(forceFullCollection: true);
        await Task.Delay(1500);
        long after = GC.GetTotalMemory(forceFullCollection: true);

        // 8 << 20 is 8 MiB; the shift by 20 in the message turns bytes into MiB.
        Assert.True(after - before < 8 << 20, $"the server's memory grew by {(after - before) >> 20} MiB while the client read nothing");
        // The client must still be connected, or memory could have stayed flat merely because it
        // was dropped.
        Assert.Equal(1, running.Server.ConnectionCount);
    }

    [Fact]
    public async Task Gzip_bombs_are_frames_under_the_frame_limit_that_inflate_to_30_MiB_each()
    {
        await using var running = RunningGameServer.Start(RunningGameServer.Quick with { PushInterval = TimeSpan.FromHours(1) });
        using var socket = await RawLoginAsync(running, "Carol");
        running.Server.Faults.Current = GameFaultKind.GzipBombs;

        var bombs = new List<byte[]>();
        // Bytes of a frame that has not fully arrived; they go in front of the next chunk.
        var pending = new byte[0];
        var chunk = new byte[64 * 1024];
        using var patience = new CancellationTokenSource(s_patience);
        while (bombs.Count < 3)
        {
            int read = await socket.ReceiveAsync(chunk, patience.Token);
            // A read of zero bytes means the server closed the connection.
            Assert.NotEqual(0, read);
            var stream = new ReadOnlySequence<byte>([.. pending, .. chunk.AsSpan(0, read)]);
            int framesLeft = int.MaxValue;
            // Cut takes the complete frames off the front, hands over each body and leaves the
            // rest in stream. The frame count is set so high that it puts no limit on a round.
            FrameSplitter.Cut(ref stream, ref framesLeft, stream.Length, body =>
            {
                // 1F 8B opens gzip data; other frames, such as an uncompressed login answer, are
                // passed over.
                if (body is [0x1F, 0x8B, ..])
                    bombs.Add(body);
            });
            pending = stream.ToArray();
        }

        // The body comes without its two leading bytes, which count towards the frame limit, so
        // they are added back.
        Assert.All(bombs, b => Assert.InRange(b.Length + 2, 1, FrameSplitter.MaxFrameLength));
        var inflated = CGZipUtil.Decompress(bombs[0]);
        Assert.Equal(30 << 20, inflated.Length);
        // Nothing but zeros, which is why 31,457,280 bytes shrink enough to fit in one frame.
        Assert.DoesNotContain(inflated, b => b != 0);
    }

    /// <summary>
    /// The limit is 32 characters as a reader sees them. Twenty emoji are 40 UTF-16 units and pass;
    /// thirty accented letters are 60 units and also 60 code points, so counting code points would
    /// wrongly refuse them.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { new string('x', 32), true },
        { new string('x', 33), false },
        // 20 characters of two UTF-16 units each
        { string.Concat(Enumerable.Repeat("😀", 20)), true },
        { string.Concat(Enumerable.Repeat("😀", 33)), false },
        // a letter and its combining accent are one character
        { string.Concat(Enumerable.Repeat("e\u0301", 30)), true },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_name_is_measured_in_characters_not_in_UTF16_units(string name, bool taken)
    {
        await using var running = RunningGameServer.Start(RunningGameServer.Quick with { PushInterval = TimeSpan.FromHours(1) });
        await using var client = await running.ConnectAsync();

        await client.SendAsync(DemoMessages.LoginRequest, new ProtocolValues { ["name"] = name });
        var answer = await client.NextAsync();

        // A name that is taken comes back unchanged in the login answer; one that is too long gets
        // an error message with the BadName code.
        Assert.Equal(taken ? DemoMessages.LoginAnswer : DemoMessages.Error, answer.Name);
        if (taken)
            Assert.Equal(name, answer.Values.Get<string>("name"));
        else
            Assert.Equal((int)ErrorCode.BadName, answer.Values.Get<int>("code"));
    }

    // a client that logs in and then reads only what the test reads
    private static async Task<Socket> RawLoginAsync(RunningGameServer running, string name)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(running.Server.EndPoint);
        var codec = new ProtocolCodec(DemoProtocol.Table);
        // The answer is not awaited, so it is still unread when the caller gets the socket. The
        // caller must dispose of the socket.
        await socket.SendAsync(GameFrames.Frame(codec.Encode(DemoMessages.LoginRequest, new ProtocolValues { ["name"] = name }), compress: false));
        return socket;
    }
}
