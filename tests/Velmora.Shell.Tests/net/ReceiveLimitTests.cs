/*
 * Floods the client from a test server and checks that the receive queue stays bounded, that
 * frames hand on a limited number of messages and that a server which keeps the queue full is cut
 * off. Further tests cover compression mismatches, plain messages that look like gzip, and
 * messages that inflate past the cap. The bodies carry a running number; a replaced Lua handler
 * reads it and stores it with the frame number in Sequence, from which tests read order, total and
 * the most per frame. NetSettings.Current and Util.CompressMessage are set before Connect, so that
 * the connection starts under them.
 */
using System.Buffers.Binary;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;
using Velmora.Testing;
using static Velmora.Shell.Tests.Net.ByteBufferTests;
using static Velmora.Shell.Tests.Net.FrameSplitterTests;

namespace Velmora.Shell.Tests.Net;

/// <summary>A server that sends more than the scripts take: the queue is bounded, the socket waits, frames are paced, a backed-up server is cut off.</summary>
public sealed class ReceiveLimitTests : IDisposable
{
    /// <summary>
    /// Size of a body without its frame. It also turns the read slack from bytes into messages: 320
    /// * 1024 / 1000 gives 327.
    /// </summary>
    private const int BodyLength = 1000;
    // what a transport may add past the limit before it waits: one socket read (0 and 1), one host window (2)
    private const int ReadSlack = (256 + 64) * 1024 / BodyLength;

    private readonly ConnectionRun _connection = new();
    private readonly Sequence _received = new();

    public ReceiveLimitTests()
    {
        // the recording table keeps every body as text; these tests count millions of bytes, so they keep the numbers only
        LuaScripts.Env["__sequence"] = _received;
        // Replaces the handler in the TcpMgr table, which exists by now because the connection
        // field is initialised before this body runs.
        LuaScripts.Env.DoString("""
            local Time = luanet.import_type("Velmora.Engine.Time")
            function TcpMgr:OnByteBuffer(buffer)
                __sequence:Add(buffer:ReadInt(), Time.FrameCount)
            end
            """, "sequence recorder");
    }

    public void Dispose() => _connection.Dispose();

    public static TheoryData<byte> AllTransports => [0, 1, 2];

    private static TcpManager Main => TcpManager.Instance!;

    private ShellRun Run => _connection.Run;

    private ScriptCalls MainCalls => _connection.Main;

    private TcpTestPeer Connect(byte type) => _connection.Connect(type);

    // numbered bodies, far more than the socket buffers on both sides hold
    private static byte[] Flood(int count) => Enumerable.Range(0, count).SelectMany(n =>
    {
        // Only the first four bytes are set, in big-endian order, so the handler's ReadInt gives n
        // back.
        var body = new byte[BodyLength];
        BinaryPrimitives.WriteInt32BigEndian(body, n);
        return Frame(body);
    }).ToArray();

    [Theory]
    [MemberData(nameof(AllTransports))]
    public void A_flood_stops_the_socket_at_the_queue_limit_and_every_message_still_arrives_in_order_at_the_frame_budget(byte type)
    {
        const int limit = 200, perFrame = 50, count = 16_000;
        // The time budget is wide so that the message count is what limits a frame. With 0 for the
        // full-queue seconds, the queue may stay full throughout without a disconnection, as the
        // last assertion needs.
        NetSettings.Current = new NetSettings { ReceiveQueueMessages = limit, MessagesPerFrame = perFrame, MessageMillisecondsPerFrame = 1000, ReceiveQueueFullSeconds = 0 };
        var peer = Connect(type);

        // Send blocks once the socket buffers are full, so it runs on another thread while this
        // one steps the frames that drain the queue.
        var sending = Task.Run(() => peer.Send(Flood(count)));
        int mostWaiting = 0;
        bool senderWaited = false;
        Run.StepUntil(() =>
        {
            // The condition is evaluated repeatedly while frames are stepped, so it doubles as a
            // sampler of the queue's length.
            mostWaiting = Math.Max(mostWaiting, Main.Received.Messages);
            // the client reads no faster than the scripts take: the server's send cannot finish early
            senderWaited |= !sending.IsCompleted && _received.Count > count / 4;
            return _received.Count == count;
        }, "every message", timeoutSeconds: 60);

        Assert.True(senderWaited, "the server's send was never held back");
        // Between 100 and 527 messages. The lower bound shows that the queue did fill up, without
        // which the upper one would prove nothing.
        Assert.InRange(mostWaiting, limit / 2, limit + ReadSlack);
        Assert.Equal(Enumerable.Range(0, count), _received.Numbers);
        Assert.True(_received.MostInOneFrame <= perFrame, $"{_received.MostInOneFrame} messages in one frame");
        Assert.True(Main.IsTcpConnected());
    }

    [Fact]
    public void A_frame_stops_handing_on_messages_when_its_milliseconds_are_spent()
    {
        // The message count is set far above the 30 sent, so only the 20 ms can end a frame's
        // share.
        NetSettings.Current = new NetSettings { MessagesPerFrame = 1000, MessageMillisecondsPerFrame = 20 };
        // Wraps the recording handler and sleeps 8 ms before each message. After two messages 16
        // ms are spent and a third may start; it ends at 24 ms or later, and the frame has to stop
        // there.
        LuaScripts.Env.DoString("""
            local record = TcpMgr.OnByteBuffer
            function TcpMgr:OnByteBuffer(buffer)
                __sequence:Nap(8)
                record(self, buffer)
            end
            """, "slow handler");
        var peer = Connect(0);

        peer.Send(Flood(30));

        Run.StepUntil(() => _received.Count == 30, "every message");
        Assert.Equal(Enumerable.Range(0, 30), _received.Numbers);
        // a sleep takes at least its time: the third message spends the frame's 20 ms
        Assert.InRange(_received.MostInOneFrame, 1, 3);
    }

    [Theory]
    [MemberData(nameof(AllTransports))]
    public void A_server_that_keeps_the_queue_full_past_the_time_out_is_disconnected_with_the_event_and_a_reason(byte type)
    {
        // Taking one message a frame cannot keep up with the flood, so the queue stays at its 100
        // for longer than the one second allowed.
        NetSettings.Current = new NetSettings { ReceiveQueueMessages = 100, MessagesPerFrame = 1, ReceiveQueueFullSeconds = 1 };
        var peer = Connect(type);
        // The send runs unobserved on its own thread, since it blocks and then fails when the
        // client closes the connection.
        _ = Task.Run(() =>
        {
            try
            {
                peer.Send(Flood(20_000));
            }
            catch (System.Net.Sockets.SocketException)
            {
                // the client hung up on the flood
            }
        });

        Run.StepUntil(() => MainCalls.Of("OnDisconnected").Any(), "the disconnection", timeoutSeconds: 30);

        Assert.Contains(Run.Logs.All, l => l.Message.Contains("the server kept the received messages at their limit for 1 s", StringComparison.Ordinal));
        Assert.True(peer.SeesClose());
        Assert.False(Main.IsTcpConnected());
        // The messages still queued are dropped with the connection, which is why the count below
        // must stay short of 20000.
        Assert.Equal(0, Main.PendingCount);
        Assert.InRange(_received.Count, 1, 20_000 - 1);
    }

    [Theory]
    [InlineData(false, true, MessageInflater.ServerCompresses)]
    [InlineData(true, false, MessageInflater.ServerDoesNotCompress)]
    public void A_first_message_compressed_otherwise_than_the_client_is_told_as_a_mismatch_and_the_connection_closes(bool clientCompresses, bool serverCompresses, string told)
    {
        // Set before connecting, so that the client already has its expectation when the first
        // message arrives.
        Util.CompressMessage = clientCompresses;
        var peer = Connect(1);
        var body = Bytes("00 07 00 02 68 69");

        // Compression applies to the body and the frame goes around the result, so the splitter
        // still finds a valid frame and the mismatch shows only in the body.
        peer.Send(Frame(serverCompresses ? CGZipUtil.Compress(body) : body));

        Run.StepUntil(() => MainCalls.Of("OnDisconnectedException").Any(), "the mismatch");
        // Exactly one event with this text, and on the next line no message handed to the scripts.
        Assert.Equal([told], MainCalls.Of("OnDisconnectedException"));
        Assert.Equal(0, _received.Count);
        Assert.True(peer.SeesClose());
        Assert.Contains(Run.Logs.All, l => l.Type == LogType.Warning && l.Message.Contains(told, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_plain_first_message_that_only_looks_like_gzip_reaches_the_scripts(bool later)
    {
        var peer = Connect(0);
        // a message id of 0x1F8B and then the deflate method: gzip's magic, but no gzip stream behind it
        byte[] lookalike = [0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x01];

        // Run with the lookalike as the very first message and again after a plain one, so that
        // both positions are covered.
        peer.Send(later ? [.. Frame(Bytes("00 00 00 05")), .. Frame(lookalike)] : Frame(lookalike));

        Run.StepUntil(() => _received.Count == (later ? 2 : 1), "the messages");
        // The handler reads the first four bytes, 1F 8B 08 00, as one big-endian number, which
        // shows that the body came through unchanged.
        Assert.Equal(0x1F8B0800, _received.Numbers[^1]);
        Assert.Empty(MainCalls.Of("OnDisconnectedException"));
    }

    [Fact]
    public void Gzip_bombs_are_dropped_within_the_inflate_cap_and_the_messages_around_them_arrive()
    {
        Util.CompressMessage = true;
        NetSettings.Current = new NetSettings { MaxInflatedMessageBytes = 1 << 20, ReceiveQueueBytes = 1 << 20 };
        var peer = Connect(0);
        // 30 MiB of zeros, thirty times the cap of 1 << 20 bytes, which shrink to very little when
        // compressed.
        var bomb = Frame(CGZipUtil.Compress(new byte[30 << 20]));
        // Makes sure that the bomb fits into a frame; otherwise the splitter could refuse it and
        // the inflate cap would not be tested.
        Assert.True(bomb.Length < FrameSplitter.MaxFrameLength);

        // A good message before and one after the twenty bombs show that dropping them neither
        // stops the stream nor upsets its order.
        peer.Send([.. Frame(CGZipUtil.Compress(Bytes("00 00 00 01"))), .. Enumerable.Repeat(bomb, 20).SelectMany(b => b), .. Frame(CGZipUtil.Compress(Bytes("00 00 00 02")))]);

        Run.StepUntil(() => _received.Count == 2, "the two messages", timeoutSeconds: 30);
        Assert.Equal([1, 2], _received.Numbers);
        // One log line for each bomb dropped, naming the cap of 1048576 bytes.
        Assert.Equal(20, Run.Logs.Shell.Count(l => l.Contains("TCPManager OnByteBuffer 错误 the message inflates past 1048576 bytes", StringComparison.Ordinal)));
        Assert.True(Main.IsTcpConnected());
    }

    /// <summary>The numbers the scripts read off the messages, with the frame each came in.</summary>
    public sealed class Sequence
    {
        /// <summary>
        /// Guards both collections: each member that reads or writes them takes this lock.
        /// </summary>
        private readonly Lock _gate = new();
        private readonly List<int> _numbers = [];
        private readonly Dictionary<long, int> _perFrame = [];

        public int Count
        {
            get
            {
                lock (_gate)
                    return _numbers.Count;
            }
        }

        public IReadOnlyList<int> Numbers
        {
            get
            {
                // Returns a copy, so the caller can go through it without the lock while messages
                // are still being added.
                lock (_gate)
                    return [.. _numbers];
            }
        }

        public int MostInOneFrame
        {
            get
            {
                // DefaultIfEmpty makes the result 0 before the first message; Max would throw on
                // an empty sequence.
                lock (_gate)
                    return _perFrame.Values.DefaultIfEmpty().Max();
            }
        }

        /// <summary>A script handler that takes its time.</summary>
        public void Nap(int milliseconds) => Thread.Sleep(milliseconds);

        public void Add(int number, long frame)
        {
            lock (_gate)
            {
                _numbers.Add(number);
                // A frame not seen before counts from 0, so its first message makes 1.
                _perFrame[frame] = _perFrame.GetValueOrDefault(frame) + 1;
            }
        }
    }
}
