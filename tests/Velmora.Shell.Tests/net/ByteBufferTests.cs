/*
 * Pins down the byte layout and index rules of ByteBuffer, which the network frames depend on.
 * Tables of writes and reads fix the encoding, and later tests cover growth, marks, clearing,
 * discarding, framing with optional gzip, and appends from several threads. The buffer keeps a
 * read index and a write index over one array; writes append at the write index and reads advance
 * the read index. Byte sequences are written as spaced hex and converted by Bytes and Hex.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Net;

public sealed class ByteBufferTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this holds the static setting from
    /// before the case and Dispose puts it back.
    /// </summary>
    private readonly bool _compress = Util.CompressMessage;

    public void Dispose() => Util.CompressMessage = _compress;

    /// <summary>
    /// Each row gives a label, a write and the expected bytes. The length prefix is two bytes and
    /// counts UTF-8 bytes, not characters: one Chinese character gives 00 03. WriteChars reverses
    /// the whole encoded sequence, so C3 A9 becomes A9 C3. The range overload takes an offset and a
    /// count; offset 2 with count 5 needs 7 bytes, the array has 6, and nothing is written.
    /// </summary>
    public static TheoryData<string, Action<ByteBuffer>, string> Writes => new()
    {
        { "int 1", b => b.WriteInt(1), "00 00 00 01" },
        { "int -2", b => b.WriteInt(-2), "FF FF FF FE" },
        { "short 258", b => b.WriteShort(258), "01 02" },
        { "ushort 65535", b => b.WriteUshort(65535), "FF FF" },
        { "uint", b => b.WriteUint(0xDEADBEEF), "DE AD BE EF" },
        { "long", b => b.WriteLong(0x0102030405060708), "01 02 03 04 05 06 07 08" },
        { "ulong", b => b.WriteUlong(ulong.MaxValue), "FF FF FF FF FF FF FF FF" },
        { "float 1.0", b => b.WriteFloat(1.0f), "3F 80 00 00" },
        { "double 1.0", b => b.WriteDouble(1.0), "3F F0 00 00 00 00 00 00" },
        { "boolean true", b => b.WriteBoolean(true), "01" },
        { "boolean false", b => b.WriteBoolean(false), "00" },
        { "byte", b => b.WriteByte(0xAB), "AB" },
        { "char", b => b.WriteChar('中'), "4E 2D" },
        { "chars reversed", b => b.WriteChars("ab".ToCharArray()), "62 61" },
        { "chars reversed whole utf-8", b => b.WriteChars("é".ToCharArray()), "A9 C3" },
        { "string, no length", b => b.WriteString("ab"), "61 62" },
        { "string with length", b => b.WriteStringWithLength("abc"), "00 03 61 62 63" },
        { "utf-8 byte count", b => b.WriteStringWithLength("中"), "00 03 E4 B8 AD" },
        { "empty string", b => b.WriteStringWithLength(""), "00 00" },
        { "null string", b => b.WriteStringWithLength(null), "00 00" },
        { "bytes range", b => b.WriteBytes([1, 2, 3, 4], 1, 2), "02 03" },
        { "bytes range past the end", b => b.WriteBytes([1, 2, 3, 4, 5, 6], 2, 5), "" },
        { "bytes, length", b => b.WriteBytes([1, 2, 3], 2), "01 02" },
        { "whole bytes", b => b.WriteBytes([9, 8]), "09 08" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Writes_append_big_endian_bytes(string _, Action<ByteBuffer> write, string expected)
    {
        var buffer = new ByteBuffer();

        write(buffer);

        Assert.Equal(expected, Hex(buffer.ToArray()));
        // The write index must advance by exactly the number of bytes appended, which is zero for
        // the rejected range.
        Assert.Equal(buffer.ToArray().Length, buffer.WriteIndex);
    }

    /// <summary>
    /// Two rules are easy to miss. ReadBytes with a count returns the bytes reversed, while the
    /// overload that fills an array keeps their order. A string of length 0 reads as null, so an
    /// empty string that was written does not come back as an empty string.
    /// </summary>
    public static TheoryData<string, string, Func<ByteBuffer, object?>, object?> Reads => new()
    {
        { "int", "00 00 00 01", b => b.ReadInt(), 1 },
        { "short", "FF FE", b => b.ReadShort(), (short)-2 },
        { "ushort", "FF FE", b => b.ReadUshort(), (ushort)65534 },
        { "uint", "DE AD BE EF", b => b.ReadUint(), 0xDEADBEEF },
        { "long", "01 02 03 04 05 06 07 08", b => b.ReadLong(), 0x0102030405060708L },
        { "ulong", "FF FF FF FF FF FF FF FF", b => b.ReadUlong(), ulong.MaxValue },
        { "float", "3F 80 00 00", b => b.ReadFloat(), 1.0f },
        { "double", "3F F0 00 00 00 00 00 00", b => b.ReadDouble(), 1.0 },
        { "boolean any non-zero", "07", b => b.ReadBoolean(), true },
        { "boolean zero", "00", b => b.ReadBoolean(), false },
        { "char", "4E 2D", b => b.ReadChar(), '中' },
        { "chars undo their reversal", "62 61", b => new string(b.ReadChars(2)), "ab" },
        { "string", "E4 B8 AD", b => b.ReadString(3), "中" },
        { "string of 0 is none", "", b => b.ReadString(0), null },
        { "string with length", "00 03 61 62 63", b => b.ReadStringWithLength(), "abc" },
        { "string with length 0 is none", "00 00", b => b.ReadStringWithLength(), null },
        { "bytes come reversed", "01 02", b => Hex(b.ReadBytes(2)), "02 01" },
        { "bytes into an array keep their order", "01 02", b => Hex(ReadInto(b, 2)), "01 02" },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reads_take_big_endian_values(string _, string bytes, Func<ByteBuffer, object?> read, object? expected)
    {
        var buffer = new ByteBuffer(Bytes(bytes));

        Assert.Equal(expected, read(buffer));
        // Each read must consume its input exactly, so a read that takes too few or too many bytes
        // fails even if the value is right.
        Assert.Equal(buffer.WriteIndex, buffer.ReadIndex);
    }

    [Fact]
    public void Every_write_reads_back_in_order()
    {
        var buffer = new ByteBuffer();
        buffer.WriteByte(7);
        buffer.WriteShort(-300);
        buffer.WriteInt(int.MinValue);
        buffer.WriteLong(long.MaxValue);
        buffer.WriteFloat(3.5f);
        buffer.WriteDouble(-0.25);
        buffer.WriteStringWithLength("名字");
        buffer.WriteChars("xyz".ToCharArray());

        var read = new ByteBuffer(buffer.ToArray());
        // Tuple elements are evaluated from left to right, so the reads run in the order of the
        // writes. WriteChars stores no length, which is why the reader has to ask for 3.
        Assert.Equal((7, (short)-300, int.MinValue, long.MaxValue, 3.5f, -0.25, "名字", "xyz"),
            (read.ReadByte(), read.ReadShort(), read.ReadInt(), read.ReadLong(), read.ReadFloat(), read.ReadDouble(),
                read.ReadStringWithLength(), new string(read.ReadChars(3))));
        Assert.Equal(0, read.ReadableBytes());
    }

    /// <summary>
    /// The test supplies three bytes, 01 02 03. The negative length row turns the first into FF, so
    /// the prefix FF 02 reads as the signed short -254. In the last row SetReaderIndex accepts 10,
    /// and the failure comes only from the read.
    /// </summary>
    public static TheoryData<string, Action<ByteBuffer>> ReadsPastTheStorage => new()
    {
        { "int from 3 bytes", b => b.ReadInt() },
        { "negative string", b => b.ReadString(-1) },
        { "negative chars", b => b.ReadChars(-1) },
        { "negative bytes", b => b.ReadBytes(-1) },
        { "string with a negative length", b => { b.ReadIndex = 0; b.WriteIndex = 0; b.GetOriginalBytes()[0] = 0xFF; b.ReadStringWithLength(); } },
        { "read index beyond the storage", b => { b.SetReaderIndex(10); b.ReadByte(); } },
    };

    [Theory]
    [MemberData(nameof(ReadsPastTheStorage))]
    public void A_read_past_the_storage_or_with_a_negative_length_throws(string _, Action<ByteBuffer> read)
    {
        var buffer = new ByteBuffer(Bytes("01 02 03"));

        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => read(buffer));
    }

    [Fact]
    public void A_read_past_the_written_content_but_inside_the_storage_returns_what_lies_there()
    {
        // The limit for a read is the array, not the write index. The short fills bytes 0 and 1,
        // and the int then takes bytes 2 to 5, which are still zero; both indexes are therefore
        // free to pass each other.
        var buffer = new ByteBuffer(8);
        buffer.WriteShort(1);

        Assert.Equal((1, 0), (buffer.ReadShort(), buffer.ReadInt()));
    }

    /// <summary>
    /// The arguments are the current storage length and the index at which the pending write ends.
    /// From 4, a write ending at 5 gives 16, which could not hold one ending at 100; that row gives
    /// 256, twice the next power of two above 100.
    /// </summary>
    [Theory]
    // from empty, small writes double from 4 on through fix(): 4, 16, 32, 64
    [InlineData(0, 1, 4)]
    [InlineData(4, 5, 16)]
    [InlineData(16, 17, 32)]
    [InlineData(32, 33, 64)]
    [InlineData(1024, 1025, 2048)]
    [InlineData(32767, 32768, 65536)]
    // a write larger than doubling sizes from its own end
    [InlineData(4, 100, 256)]
    [InlineData(0, 3, 4)]
    [InlineData(2, 3, 4)]
    [InlineData(0, 5, 16)]
    public void Growth_doubles_the_fixed_length(int length, int end, int grown) => Assert.Equal(grown, ByteBuffer.GrownSize(length, end));

    [Fact]
    public void Small_writes_from_empty_grow_the_storage_4_16_32_64()
    {
        var buffer = new ByteBuffer();
        var sizes = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            buffer.WriteByte((byte)i);
            // Notes a capacity only when it changes. The steps come with the 1st, 5th, 17th and
            // 33rd byte, each being the first that no longer fits.
            if (sizes.Count == 0 || sizes[^1] != buffer.GetCapacity())
                sizes.Add(buffer.GetCapacity());
        }

        Assert.Equal([4, 16, 32, 64], sizes);
        Assert.Equal(buffer.GetCapacity(), buffer.GetOriginalBytes().Length);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => (byte)i), buffer.ToArray());
    }

    [Fact]
    public void A_wrapped_array_is_the_storage_itself_and_ready_to_read()
    {
        byte[] bytes = [1, 2, 3];
        var buffer = ByteBuffer.Allocate(bytes);

        // The array is shared and not copied, so a later change to it shows in the buffer. The
        // write index starts at its length, which makes the content readable at once.
        Assert.Same(bytes, buffer.GetOriginalBytes());
        Assert.Equal((0, 3, 3, 3, 3), (buffer.ReadIndex, buffer.WriteIndex, buffer.GetCapacity(), buffer.ReadableBytes(), buffer.GetReadableLength()));
    }

    [Fact]
    public void ToArray_copies_everything_written_whatever_was_read_and_logs_the_write_index()
    {
        using var log = new LogCapture();
        var buffer = new ByteBuffer(Bytes("01 02 03"));
        buffer.ReadByte();

        var copy = buffer.ToArray();

        Assert.Equal("01 02 03", Hex(copy));
        Assert.NotSame(buffer.GetOriginalBytes(), copy);
        // After one of three bytes is read, ReadableBytes counts the 2 still unread, while
        // GetReadableLength still gives 3.
        Assert.Equal((2, 3), (buffer.ReadableBytes(), buffer.GetReadableLength()));
        Assert.True(log.Contains("ToArray wirte index 3"));
    }

    [Fact]
    public void Write_of_a_buffer_appends_its_whole_content_only_when_it_has_unread_bytes()
    {
        var source = new ByteBuffer(Bytes("0A 0B"));
        // One byte is read and one is left, yet the append below takes both: unread bytes decide
        // whether anything is copied, not how much.
        source.ReadByte();
        var target = new ByteBuffer();

        target.Write(source);
        Assert.Equal("0A 0B", Hex(target.ToArray()));

        // With the last byte read, the source adds nothing; a null source is ignored too.
        source.ReadByte();
        target.Write(source);
        target.Write(null);
        Assert.Equal("0A 0B", Hex(target.ToArray()));
    }

    [Fact]
    public void Write_of_itself_doubles_the_content()
    {
        var buffer = new ByteBuffer(Bytes("01 02 03"));

        // Source and target are the same object, so the content must be taken once, as it stood
        // before the append grew the storage and moved the write index.
        buffer.Write(buffer);

        Assert.Equal("01 02 03 01 02 03", Hex(buffer.ToArray()));
    }

    [Fact]
    public void Marks_save_and_restore_positions_and_a_negative_reader_index_is_ignored()
    {
        var buffer = new ByteBuffer(Bytes("01 02 03 04"));
        buffer.ReadByte();
        // The marks hold 1 and 4. The short then moves reading to 3 and the byte moves writing to
        // 5; index -1 leaves the 3 alone, and the resets bring back 1 and 4.
        buffer.MarkReaderIndex();
        buffer.MarkWriterIndex();
        buffer.ReadShort();
        buffer.WriteByte(5);
        buffer.SetReaderIndex(-1);
        Assert.Equal((3, 5), (buffer.ReadIndex, buffer.WriteIndex));

        buffer.ResetReaderIndex();
        buffer.ResetWriterIndex();

        Assert.Equal((1, 4), (buffer.ReadIndex, buffer.WriteIndex));
    }

    [Fact]
    public void Clear_gives_fresh_zeroed_storage_of_the_same_length_and_keeps_the_capacity()
    {
        var buffer = new ByteBuffer();
        buffer.WriteInt(-1);
        buffer.ReadByte();
        buffer.MarkReaderIndex();
        var old = buffer.GetOriginalBytes();

        buffer.Clear();

        Assert.NotSame(old, buffer.GetOriginalBytes());
        Assert.Equal(new byte[4], buffer.GetOriginalBytes());
        Assert.Equal((0, 0, 4), (buffer.ReadIndex, buffer.WriteIndex, buffer.GetCapacity()));
        // The mark was set at 1 before Clear, so landing on 0 shows that Clear resets the marks
        // along with the indexes.
        buffer.ResetReaderIndex();
        Assert.Equal(0, buffer.ReadIndex);
    }

    // storage 01..08 written to 6; (read, mark read, mark write) before -> after
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 6, "01 02 03 04 05 06 07 08")]
    [InlineData(2, 2, 4, 0, 0, 2, 4, "03 04 05 06 07 08")]
    [InlineData(3, 5, 6, 0, 2, 3, 3, "04 05 06 07 08")]
    // a mark inside the dropped bytes points at the new start (reading) or the write position (writing)
    [InlineData(4, 1, 2, 0, 0, 2, 2, "05 06 07 08")]
    // a write mark left before the read mark goes to the write position
    [InlineData(2, 5, 4, 0, 3, 4, 4, "03 04 05 06 07 08")]
    public void DiscardReadBytes_drops_the_read_bytes_and_moves_every_position_down(
        int read, int markRead, int markWrite, int readAfter, int markReadAfter, int markWriteAfter, int writeAfter, string storageAfter)
    {
        // Marking copies the current index, so each index is first moved to the wanted mark and
        // marked, then set to its starting value. Written end 6 with read 2 becomes 4, and a write
        // mark of 4 becomes 2. In the last row the read mark 5 becomes 3; the write mark would
        // fall to 2, behind it, so it goes to the write position 4.
        var buffer = new ByteBuffer(Bytes("01 02 03 04 05 06 07 08")) { WriteIndex = 6, ReadIndex = markRead };
        buffer.MarkReaderIndex();
        buffer.WriteIndex = markWrite;
        buffer.MarkWriterIndex();
        buffer.WriteIndex = 6;
        buffer.ReadIndex = read;

        buffer.DiscardReadBytes();

        Assert.Equal(storageAfter, Hex(buffer.GetOriginalBytes()));
        // The array shrinks by the bytes that were read, while GetCapacity goes on reporting 8, so
        // after a discard the two differ.
        Assert.Equal((readAfter, writeAfter, 8), (buffer.ReadIndex, buffer.WriteIndex, buffer.GetCapacity()));
        // Resetting overwrites both indexes, so the marks are checked only after the positions
        // themselves.
        buffer.ResetReaderIndex();
        buffer.ResetWriterIndex();
        Assert.Equal((markReadAfter, markWriteAfter), (buffer.ReadIndex, buffer.WriteIndex));
    }

    [Fact]
    public void BeforeSend_stores_the_frame_length_in_the_first_two_bytes()
    {
        Util.CompressMessage = false;
        var buffer = new ByteBuffer();
        // Reserves the two leading bytes that BeforeSend overwrites with the length; without them
        // the length would land on the body.
        buffer.WriteShort(0);
        buffer.WriteBytes([1, 2, 3]);

        buffer.BeforeSend();

        // The stored length includes its own two bytes: 2 + 3 = 5.
        Assert.Equal("00 05 01 02 03", Hex(buffer.ToArray()));
    }

    [Fact]
    public void BeforeSend_with_compression_gzips_the_body_behind_the_length()
    {
        Util.CompressMessage = true;
        // 300 equal bytes compress well, so the frame comes out smaller than the body in spite of
        // the gzip overhead.
        var body = Enumerable.Repeat((byte)'a', 300).ToArray();
        var buffer = new ByteBuffer();
        buffer.WriteShort(0);
        buffer.WriteBytes(body);

        buffer.BeforeSend();

        var frame = buffer.ToArray();
        // The shift binds tighter than the or, so this joins the high and low byte. The length is
        // that of the compressed frame, prefix included.
        Assert.Equal(frame.Length, frame[0] << 8 | frame[1]);
        Assert.True(frame.Length < body.Length);
        Assert.Equal(body, CGZipUtil.Decompress(frame, 2, frame.Length - 2));
    }

    [Fact]
    public void BeforeSend_with_compression_leaves_an_empty_body_alone()
    {
        Util.CompressMessage = true;
        var buffer = new ByteBuffer();
        buffer.WriteShort(0);

        buffer.BeforeSend();

        // Gzip output is not empty even for empty input, so compressing here would lengthen the
        // frame; it stays at the prefix alone, with length 2.
        Assert.Equal("00 02", Hex(buffer.ToArray()));
    }

    [Fact]
    public void BeforeSend_on_storage_shorter_than_two_bytes_throws()
    {
        Util.CompressMessage = false;

        // One byte of storage cannot hold the two-byte length, and BeforeSend throws instead of
        // growing the buffer.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => new ByteBuffer(1).BeforeSend());
    }

    [Fact]
    public void Flip_reverses_in_place_on_this_little_endian_host()
    {
        byte[] bytes = [1, 2, 3];

        // Returns the array it was given, so the caller's own bytes are changed and a copy is
        // needed to keep the first order.
        Assert.Same(bytes, ByteBuffer.flip(bytes));
        Assert.Equal([3, 2, 1], bytes);
    }

    [Fact]
    public void Concurrent_appends_to_one_buffer_lose_nothing()
    {
        var buffer = new ByteBuffer();

        // The threads append in no fixed order, so the values are sorted before the comparison. A
        // lost, overlapping or torn append would leave a value missing or wrong among the 4000.
        Parallel.For(0, 4000, i => buffer.WriteInt(i));

        var read = new ByteBuffer(buffer.ToArray());
        var values = Enumerable.Range(0, 4000).Select(_ => read.ReadInt()).Order();
        Assert.Equal(Enumerable.Range(0, 4000), values);
    }

    /// <summary>
    /// Convert.FromHexString accepts no spaces, so they are removed first.
    /// </summary>
    internal static byte[] Bytes(string hex) => hex.Length == 0 ? [] : Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// X2 pads to two digits, so 5 becomes 05 and the result matches the spaced form of the tables.
    /// </summary>
    internal static string Hex(byte[] bytes) => string.Join(' ', bytes.Select(b => b.ToString("X2")));

    /// <summary>
    /// Turns the overload that fills an array into an expression with a value, as the rows of Reads
    /// need.
    /// </summary>
    private static byte[] ReadInto(ByteBuffer buffer, int count)
    {
        var target = new byte[count];
        buffer.ReadBytes(target, 0, count);
        return target;
    }
}
