/*
 * Checks how a byte stream is cut into frames, where a frame is a two-byte big-endian length that
 * counts itself, followed by the body. Split joins a chunk to what an earlier call left in the
 * remainder buffer, hands finished bodies to a callback and keeps the incomplete tail for the next
 * call. Tests therefore feed chunks in stream order and compare both the bodies and the tail. Cut
 * and the package's Unpack are run on segmented sequences, which they shorten by the frames they
 * take. Frame, RandomBody and Segments build the input.
 */
using System.Buffers;
using Velmora.Shell.Tests.Infrastructure;
using static Velmora.Shell.Tests.Net.ByteBufferTests;

namespace Velmora.Shell.Tests.Net;

public sealed class FrameSplitterTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the bodies and the remainder start empty
    /// and carry over only between the Split calls of one test.
    /// </summary>
    private readonly List<byte[]> _bodies = [];
    private readonly ByteBuffer _remainder = new(1024);

    private void Split(byte[] chunk) => FrameSplitter.Split(_remainder, chunk, _bodies.Add);

    /// <summary>
    /// Only the bytes before WriteIndex are kept data, so the array is sliced there before it is
    /// shown as hex.
    /// </summary>
    private string Remainder => Hex(_remainder.GetOriginalBytes()[.._remainder.WriteIndex]);

    private IEnumerable<string> Bodies => _bodies.Select(Hex);

    [Fact]
    public void Two_frames_are_cut_and_a_lone_trailing_byte_waits_for_the_next_chunk()
    {
        // 00 04 covers itself plus AA BB, and 00 03 covers itself plus CC. The last 00 is half a
        // header, so no length can be read from it yet.
        Split(Bytes("00 04 AA BB 00 03 CC 00"));

        Assert.Equal(["AA BB", "CC"], Bodies);
        Assert.Equal("00", Remainder);

        // The 03 joins the kept 00 to form the header 00 03, which leaves DD as a one-byte body.
        Split(Bytes("03 DD"));
        Assert.Equal(["AA BB", "CC", "DD"], Bodies);
        Assert.Equal("", Remainder);
    }

    [Fact]
    public void An_incomplete_frame_is_kept_whole()
    {
        Split(Bytes("00 05 AA"));

        Assert.Empty(_bodies);
        Assert.Equal("00 05 AA", Remainder);
    }

    [Theory]
    [InlineData("00 02", "")]
    [InlineData("7F FF", null)]
    public void The_smallest_and_largest_lengths_are_frames(string header, string? body)
    {
        // A null body selects the largest frame: MaxFrameLength - 2 body bytes plus the header
        // give 7F FF, which is 32767. An empty body gives 00 02, the header alone.
        var frame = Frame(body is null ? new byte[FrameSplitter.MaxFrameLength - 2] : Bytes(body));
        Assert.Equal(header, Hex(frame[..2]));

        Split(frame);

        Assert.Equal(frame.Length - 2, Assert.Single(_bodies).Length);
    }

    /// <summary>
    /// Lengths 0 and 1 cannot even cover the header, and 80 00 is one above the maximum. The length
    /// is read unsigned: 9C 40 is 156 * 256 + 64 = 40000, and the message must show that and not a
    /// negative number.
    /// </summary>
    [Theory]
    [InlineData("00 00", 0)]
    [InlineData("00 01", 1)]
    [InlineData("80 00", 32768)]
    [InlineData("9C 40", 40000)]
    [InlineData("FF FF", 65535)]
    public void A_length_outside_2_to_32767_is_a_framing_error_after_the_frames_before_it(string header, int length)
    {
        var error = Assert.Throws<OverflowException>(() => Split(Bytes("00 03 01 " + header + " 00 00 00")));

        Assert.Equal("无效的message长度 " + length, error.Message);
        Assert.Equal(["01"], Bodies);
    }

    [Fact]
    public void A_bad_length_arriving_in_two_pieces_is_still_caught()
    {
        // The trailing 00 is the first half of the bad header. The next chunk's 01 completes it to
        // length 1, so the check has to work on the joined bytes.
        Split(Bytes("00 03 01 00"));

        Assert.Throws<OverflowException>(() => Split(Bytes("01 AA")));
        Assert.Equal(["01"], Bodies);
    }

    [Fact]
    public void Nine_thousand_nine_hundred_and_ninety_nine_frames_split_in_one_parse()
    {
        var chunk = Enumerable.Range(0, FrameSplitter.MaxFramesPerParse).SelectMany(_ => Bytes("00 03 01")).ToArray();

        Split(chunk);

        Assert.Equal(FrameSplitter.MaxFramesPerParse, _bodies.Count);
    }

    [Fact]
    public void The_ten_thousandth_frame_of_one_parse_is_cut_and_then_ends_it_with_the_input_length()
    {
        // This header waits in the remainder and the chunk starts with its body, so a frame
        // completed from kept bytes counts towards the limit too. The 10,000 bodies are this one
        // plus 9,999 empty ones.
        Split(Bytes("00 04"));
        var chunk = Bytes("01 02").Concat(Enumerable.Range(0, 10_050).SelectMany(_ => Bytes("00 02"))).ToArray();

        var error = Assert.Throws<OverflowException>(() => Split(chunk));

        // The reported length includes the 2 kept bytes: 2 + 2 + 10,050 * 2 = 20104.
        Assert.Equal(" 太过多次的数据解析：" + (2 + chunk.Length), error.Message);
        Assert.Equal(10_000, _bodies.Count);
        Assert.Equal("01 02", Hex(_bodies[0]));
    }

    [Fact]
    public void A_frame_split_at_every_byte_position_comes_out_once_and_whole()
    {
        var stream = Frame(Bytes("10 11 12")).Concat(Frame(Bytes("20"))).Concat(Frame([])).Concat(Frame(Bytes("30 31"))).ToArray();
        // Two cut points divide the 14-byte stream into three chunks. Equal cut points, or one at
        // either end, also make empty chunks, which must change nothing.
        for (int first = 0; first <= stream.Length; first++)
        {
            for (int second = first; second <= stream.Length; second++)
            {
                // A kept part of the 5-byte first frame can be up to 4 bytes long, which fills
                // this buffer exactly.
                var remainder = new ByteBuffer(4);
                var bodies = new List<byte[]>();

                FrameSplitter.Split(remainder, stream.AsMemory(0, first), bodies.Add);
                FrameSplitter.Split(remainder, stream.AsMemory(first, second - first), bodies.Add);
                FrameSplitter.Split(remainder, stream.AsMemory(second), bodies.Add);

                Assert.Equal(["10 11 12", "20", "", "30 31"], bodies.Select(Hex));
                Assert.Equal(0, remainder.WriteIndex);
            }
        }
    }

    /// <summary>
    /// Fixed seeds make a failing run repeatable.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(20240611)]
    public void A_random_stream_cut_at_random_points_gives_every_body_back_in_order(int seed)
    {
        var random = new Random(seed);
        var sent = Enumerable.Range(0, 400).Select(_ => RandomBody(random)).ToList();
        var stream = sent.SelectMany(Frame).ToArray();

        for (int at = 0; at < stream.Length;)
        {
            // About a third of the chunks are 1 to 3 bytes, which often cuts through headers; the
            // others are up to 8999 bytes. The length is at least 1, so the loop advances, and Min
            // stops it at the end of the stream.
            int length = Math.Min(stream.Length - at, random.Next(0, 3) == 0 ? random.Next(1, 4) : random.Next(1, 9000));
            FrameSplitter.Split(_remainder, stream.AsMemory(at, length), _bodies.Add);
            at += length;
        }

        // Zip stops at the shorter list, so a missing body would go unnoticed without this count.
        Assert.Equal(sent.Count, _bodies.Count);
        Assert.All(sent.Zip(_bodies), pair => Assert.Equal(pair.First, pair.Second));
        Assert.Equal(0, _remainder.WriteIndex);
    }

    [Fact]
    public void Cut_leaves_an_incomplete_frame_in_a_sequence_of_many_segments()
    {
        var stream = Frame(Bytes("01 02 03")).Concat(Frame(Bytes("04"))).Concat(Bytes("00 09 05")).ToArray();
        // With one byte per segment, even a two-byte header crosses a segment boundary.
        var pending = Segments(stream, 1);
        int framesLeft = FrameSplitter.MaxFramesPerParse;

        // Both ref arguments change: pending moves past the two whole frames, and framesLeft drops
        // by one for each. The tail 00 09 05 stays because it needs nine bytes and has three.
        FrameSplitter.Cut(ref pending, ref framesLeft, pending.Length, _bodies.Add);

        Assert.Equal(["01 02 03", "04"], Bodies);
        Assert.Equal("00 09 05", Hex(pending.ToArray()));
        Assert.Equal(FrameSplitter.MaxFramesPerParse - 2, framesLeft);
    }

    [Fact]
    public void The_package_unpacks_frames_and_leaves_a_partial_one_queued()
    {
        var package = new TcpManagerPackage();
        // The segments are 00 04 AA, BB 00 03, CC 00 05 and DD, so both whole frames have bodies
        // that lie in or run into a later segment than their header.
        var pending = Segments(Bytes("00 04 AA BB 00 03 CC 00 05 DD"), 3);

        package.Unpack(ref pending, _bodies.Add);

        Assert.Equal(["AA BB", "CC"], Bodies);
        Assert.Equal("00 05 DD", Hex(pending.ToArray()));
    }

    [Fact]
    public void The_package_packs_everything_queued_unchanged_and_nothing_when_the_queue_is_empty()
    {
        var package = new TcpManagerPackage();
        var pending = Segments(Bytes("00 03 01 00 03 02"), 2);
        var packed = new List<byte[]>();

        package.Pack(ref pending, packed.Add);
        package.Pack(ref pending, packed.Add);

        // The first call passes all six bytes on as one array and empties the queue. The second
        // must not call back at all, or there would be two entries.
        Assert.Equal("00 03 01 00 03 02", Hex(Assert.Single(packed)));
        Assert.True(pending.IsEmpty);
    }

    [Fact]
    public void The_framing_functions_read_big_endian_lengths_and_reversed_bytes()
    {
        byte[] bytes = Bytes("01 02 0A 0B 0C");
        int index = 0;

        Assert.Equal(0x0102, FrameSplitter.ReadUshort(bytes, ref index));
        // ReadUshort has moved index to 2, so this reads 0A 0B 0C, returns them last byte first
        // and leaves index at 5.
        Assert.Equal("0C 0B 0A", Hex(FrameSplitter.Read(bytes, ref index, 3)));
        Assert.Equal(5, index);
    }

    /// <summary>
    /// The exception type picks the prefix, and the message follows it without a separator.
    /// </summary>
    [Theory]
    [InlineData(typeof(OverflowException), "Client OverflowException 解析错误, 是否粘包处理无效的message长度 0")]
    [InlineData(typeof(InvalidOperationException), "Client ParseBytesToMessage 解析错误, 是否粘包处理无效的message长度 0")]
    public void A_parse_error_is_logged_with_its_kind(Type kind, string line)
    {
        using var log = new LogCapture();

        FrameSplitter.LogParseError((Exception)Activator.CreateInstance(kind, "无效的message长度 0")!);

        Assert.True(log.Contains(line));
    }

    /// <summary>
    /// The header is the body length plus 2, high byte first: a 3-byte body gives 00 05. Bodies
    /// over 32765 bytes make a frame that the splitter rejects.
    /// </summary>
    internal static byte[] Frame(byte[] body) => [(byte)((body.Length + 2) >> 8), (byte)(body.Length + 2), .. body];

    /// <summary>
    /// The upper bound of Next is exclusive, so the largest body is MaxFrameLength - 2 bytes and
    /// still fits a valid frame.
    /// </summary>
    internal static byte[] RandomBody(Random random)
    {
        // mostly small messages, some large ones, a few empty
        int length = random.Next(10) switch
        {
            0 => 0,
            1 => random.Next(4000, FrameSplitter.MaxFrameLength - 1),
            _ => random.Next(1, 300),
        };
        var body = new byte[length];
        random.NextBytes(body);
        return body;
    }

    // The bytes as a sequence of segments of the given size (the last may be shorter).
    private static ReadOnlySequence<byte> Segments(byte[] bytes, int size)
    {
        // Needs at least one byte, since an empty array has no first chunk.
        var chunks = bytes.Chunk(size).ToArray();
        var first = new Segment(chunks[0], 0);
        var last = first;
        foreach (var chunk in chunks.Skip(1))
            last = last.Append(chunk);
        return new ReadOnlySequence<byte>(first, 0, last, last.Memory.Length);
    }

    private sealed class Segment : ReadOnlySequenceSegment<byte>
    {
        public Segment(byte[] bytes, long runningIndex)
        {
            Memory = bytes;
            RunningIndex = runningIndex;
        }

        public Segment Append(byte[] bytes)
        {
            // RunningIndex is the number of bytes before the segment (0, 3, 6, 9 for segments of
            // 3). The sequence derives its length and positions from it, so a wrong value would
            // break slicing.
            var next = new Segment(bytes, RunningIndex + Memory.Length);
            Next = next;
            return next;
        }
    }
}
