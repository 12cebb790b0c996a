using System.Numerics;
using System.Text;
using Velmora.Engine;

/// <summary>
/// A growable byte buffer with separate read and write positions: the scripts build every server message
/// in one and read every received message from one; battle records serialise through it too. Numbers are
/// big-endian whatever the host's order. Reads check only that they stay inside the storage, so a read
/// past <see cref="WriteIndex"/> returns whatever lies there. Appends are locked; reads are not.
/// </summary>
public sealed class ByteBuffer
{
    private const int MinGrownSize = 8;

    // made on the first write: most buffers handed to the scripts are only read
    private Lock? m_writeLock;
    // the storage; [0, writeIndex) is the written content
    private byte[] buf;
    private int readIndex;
    private int writeIndex;
    private int markReadIndex;
    private int markWirteIndex;
    // the storage length as of the last construction or growth (Clear and DiscardReadBytes keep it)
    private int capacity;

    public ByteBuffer()
    {
        buf = [];
    }

    public ByteBuffer(int capacity)
    {
        buf = new byte[capacity];
        this.capacity = capacity;
    }

    /// <summary>Takes <paramref name="bytes"/> itself as the storage, written to its end and ready to read.</summary>
    public ByteBuffer(byte[] bytes)
    {
        buf = bytes;
        writeIndex = bytes.Length;
        capacity = bytes.Length;
    }

    public static ByteBuffer Allocate(int capacity) => new(capacity);

    public static ByteBuffer Allocate(byte[] bytes) => new(bytes);

    public int ReadIndex
    {
        get => readIndex;
        set => readIndex = value;
    }

    public int WriteIndex
    {
        get => writeIndex;
        set => writeIndex = value;
    }

    public void WriteByte(byte value) => Append([value]);

    public void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteShort(short value) => WriteNumber(value);

    public void WriteUshort(ushort value) => WriteNumber(value);

    public void WriteInt(int value) => WriteNumber(value);

    public void WriteUint(uint value) => WriteNumber(value);

    public void WriteLong(long value) => WriteNumber(value);

    public void WriteUlong(ulong value) => WriteNumber(value);

    /// <summary>The IEEE 754 single, big-endian.</summary>
    public void WriteFloat(float value) => WriteNumber(BitConverter.SingleToInt32Bits(value));

    /// <summary>The IEEE 754 double, big-endian.</summary>
    public void WriteDouble(double value) => WriteNumber(BitConverter.DoubleToInt64Bits(value));

    /// <summary>The UTF-16 code unit, big-endian.</summary>
    public void WriteChar(char value) => WriteUshort(value);

    /// <summary>The UTF-8 bytes of the characters, the whole sequence reversed (last byte first).</summary>
    public void WriteChars(char[] chars) => Append(flip(Encoding.UTF8.GetBytes(chars)));

    /// <summary>The UTF-8 bytes, without length or terminator.</summary>
    public void WriteString(string value) => Append(Encoding.UTF8.GetBytes(value));

    /// <summary>A big-endian 16-bit UTF-8 byte count, then the bytes; a null or empty string is the count 0 alone.</summary>
    public void WriteStringWithLength(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            WriteUshort(0);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(value);
        // longer than 16 bits cannot be carried; keeping within it is the caller's part
        WriteUshort((ushort)bytes.Length);
        Append(bytes);
    }

    /// <summary>Appends bytes[startIndex, startIndex + length); a range past the array's end writes nothing and is no error.</summary>
    public void WriteBytes(byte[] bytes, int startIndex, int length)
    {
        if (startIndex + length > bytes.Length)
            return;
        Append(bytes.AsSpan(startIndex, length));
    }

    public void WriteBytes(byte[] bytes, int length) => WriteBytes(bytes, 0, length);

    public void WriteBytes(byte[] bytes) => WriteBytes(bytes, 0, bytes.Length);

    /// <summary>The whole written content of <paramref name="buffer"/>, read or not, when it has at least one unread byte.</summary>
    public void Write(ByteBuffer? buffer)
    {
        if (buffer is null || buffer.ReadableBytes() < 1)
            return;
        Append(buffer.buf.AsSpan(0, buffer.writeIndex));
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBoolean() => ReadByte() != 0;

    public short ReadShort() => ReadNumber<short>();

    public ushort ReadUshort() => ReadNumber<ushort>();

    public int ReadInt() => ReadNumber<int>();

    public uint ReadUint() => ReadNumber<uint>();

    public long ReadLong() => ReadNumber<long>();

    public ulong ReadUlong() => ReadNumber<ulong>();

    public float ReadFloat() => BitConverter.Int32BitsToSingle(ReadNumber<int>());

    public double ReadDouble() => BitConverter.Int64BitsToDouble(ReadNumber<long>());

    public char ReadChar() => (char)ReadUshort();

    /// <summary>The next <paramref name="len"/> bytes reversed, decoded as UTF-8: the inverse of <see cref="WriteChars"/>.</summary>
    public char[] ReadChars(int len) => Encoding.UTF8.GetChars(ReadBytes(len));

    /// <summary>The next <paramref name="len"/> bytes as UTF-8 text; null (not an empty text) for 0.</summary>
    public string? ReadString(int len) => len == 0 ? null : Encoding.UTF8.GetString(Take(len));

    /// <summary>A signed big-endian 16-bit length, then <see cref="ReadString"/> of it.</summary>
    public string? ReadStringWithLength() => ReadString(ReadShort());

    /// <summary>A new array of the next <paramref name="len"/> bytes in reverse order (last byte first).</summary>
    public byte[] ReadBytes(int len) => flip(Take(len).ToArray());

    /// <summary>Copies the next <paramref name="len"/> bytes, in stream order, into <paramref name="disbytes"/> from <paramref name="disstart"/> on.</summary>
    public void ReadBytes(byte[] disbytes, int disstart, int len) => Take(len).CopyTo(disbytes.AsSpan(disstart, len));

    public int ReadableBytes() => writeIndex - readIndex;

    /// <summary>The end of the written content (not the unread count).</summary>
    public int GetReadableLength() => writeIndex;

    public int GetCapacity() => capacity;

    /// <summary>The storage itself, shared.</summary>
    public byte[] GetOriginalBytes() => buf;

    /// <summary>A copy of the whole written content, whatever has been read.</summary>
    public byte[] ToArray()
    {
        EngineLog.Log("ToArray wirte index " + writeIndex);
        return buf.AsSpan(0, writeIndex).ToArray();
    }

    /// <summary>Moves the read position; a negative index is ignored, a large one is not checked.</summary>
    public void SetReaderIndex(int index)
    {
        if (index >= 0)
            readIndex = index;
    }

    public void MarkReaderIndex() => markReadIndex = readIndex;

    public void MarkWriterIndex() => markWirteIndex = writeIndex;

    public void ResetReaderIndex() => readIndex = markReadIndex;

    public void ResetWriterIndex() => writeIndex = markWirteIndex;

    /// <summary>Fresh zeroed storage of the same length; positions and marks back to 0.</summary>
    public void Clear()
    {
        buf = new byte[buf.Length];
        readIndex = 0;
        writeIndex = 0;
        markReadIndex = 0;
        markWirteIndex = 0;
    }

    /// <summary>
    /// Drops the bytes before the read position: the storage shrinks by that many and every position
    /// moves down with it. A mark that pointed into the dropped bytes cannot follow them: the read mark
    /// then points at the new start, the write mark at the write position.
    /// </summary>
    public void DiscardReadBytes()
    {
        if (readIndex < 1)
            return;
        int dropped = readIndex;
        buf = buf.AsSpan(dropped).ToArray();
        readIndex = 0;
        writeIndex -= dropped;
        markReadIndex -= dropped;
        if (markReadIndex < 0)
            markReadIndex = 0;
        markWirteIndex -= dropped;
        if (markWirteIndex < 0 || markWirteIndex < markReadIndex)
            markWirteIndex = writeIndex;
    }

    /// <summary>Reverses <paramref name="bytes"/> in place on a little-endian host; returns it.</summary>
    public static byte[] flip(byte[] bytes)
    {
        if (BitConverter.IsLittleEndian)
            Array.Reverse(bytes);
        return bytes;
    }

    /// <summary>
    /// Finishes a frame written behind two placeholder bytes: gzips the body when
    /// <see cref="Util.CompressMessage"/> is on and there is one, then stores the frame length big-endian
    /// in the first two bytes.
    /// </summary>
    public void BeforeSend()
    {
        short written = (short)writeIndex;
        if (Util.CompressMessage && written >= 3)
        {
            var compressed = CGZipUtil.Compress(buf, 2, written - 2);
            writeIndex = 2;
            Append(compressed);
            Console.WriteLine("压缩比 " + (short)writeIndex / written);
        }
        if (buf.Length < 2)
            throw new ArgumentOutOfRangeException(nameof(WriteIndex), "BeforeSend needs at least the two length bytes");
        buf[0] = (byte)(writeIndex >> 8);
        buf[1] = (byte)writeIndex;
    }

    /// <summary>Storage size before a write that would end at <paramref name="end"/>, from the current <paramref name="length"/>.</summary>
    internal static int GrownSize(int length, int end)
    {
        int size = 2 * FixLength(length);
        return size < end ? 2 * FixLength(end) : size;
    }

    private static int FixLength(int length) =>
        length <= 2 ? 2 : (int)Math.Max(MinGrownSize, BitOperations.RoundUpToPowerOf2((uint)length));

    /// <summary>Appends the bytes, growing the storage by the same rule as every other write.</summary>
    internal void WriteBytes(ReadOnlySpan<byte> bytes) => Append(bytes);

    private void WriteNumber<T>(T value) where T : IBinaryInteger<T>
    {
        Span<byte> bytes = stackalloc byte[sizeof(long)];
        Append(bytes[..value.WriteBigEndian(bytes)]);
    }

    // an unsigned type's every bit set is its largest value, a signed type's is -1
    private T ReadNumber<T>() where T : IBinaryInteger<T> =>
        T.ReadBigEndian(Take(T.AllBitsSet.GetByteCount()), isUnsigned: T.IsPositive(T.AllBitsSet));

    private void Append(ReadOnlySpan<byte> bytes)
    {
        var writeLock = m_writeLock ?? Interlocked.CompareExchange(ref m_writeLock, new Lock(), null) ?? m_writeLock;
        lock (writeLock)
        {
            int end = writeIndex + bytes.Length;
            if (end > buf.Length)
            {
                var grown = new byte[GrownSize(buf.Length, end)];
                buf.CopyTo(grown, 0);
                buf = grown;
                capacity = grown.Length;
            }
            bytes.CopyTo(buf.AsSpan(writeIndex));
            writeIndex = end;
        }
    }

    private ReadOnlySpan<byte> Take(int len)
    {
        if (len < 0 || readIndex < 0 || (long)readIndex + len > buf.Length)
            throw new ArgumentOutOfRangeException(nameof(len), $"reading {len} bytes at {readIndex} passes the end of the {buf.Length}-byte storage");
        var bytes = buf.AsSpan(readIndex, len);
        readIndex += len;
        return bytes;
    }
}
