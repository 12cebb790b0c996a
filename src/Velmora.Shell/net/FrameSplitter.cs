using System.Buffers;
using System.Buffers.Binary;
using Velmora.Engine;

/// <summary>
/// Cuts server frames — a 16-bit big-endian total length that counts itself, then the body — out of a
/// received byte stream; the one splitter of every transport. Each body is copied once into an array of
/// its own; nothing else is allocated per frame or per read. A length outside 2..32767, or more than
/// 9,999 frames in one parse, is a framing error (<see cref="OverflowException"/>): the stream cannot be
/// followed past it, so the transports close the connection after delivering the frames cut before it.
/// </summary>
public static class FrameSplitter
{
    public const int MinFrameLength = 2;
    public const int MaxFrameLength = 32767;
    public const int MaxFramesPerParse = 9999;

    private const int HeaderLength = 2;

    /// <summary>
    /// Splits <paramref name="chunk"/>, preceded by the incomplete frame kept in <paramref name="remainder"/>
    /// from the last call. Every complete body goes to <paramref name="onFrame"/> in stream order; an
    /// incomplete trailing frame is left in <paramref name="remainder"/> (which never holds more than one).
    /// The frame that completes the remainder is copied out of it; the rest is cut from the chunk in place.
    /// </summary>
    public static void Split(ByteBuffer remainder, ReadOnlyMemory<byte> chunk, Action<byte[]> onFrame)
    {
        long parsedLength = remainder.WriteIndex + chunk.Length;
        int framesLeft = MaxFramesPerParse;
        if (remainder.WriteIndex > 0)
        {
            int frameLength = TopUp(remainder, ref chunk);
            if (remainder.WriteIndex < frameLength)
                return;
            var frame = new ReadOnlySequence<byte>(remainder.GetOriginalBytes(), 0, frameLength);
            remainder.WriteIndex = 0;
            Cut(ref frame, ref framesLeft, parsedLength, onFrame);
        }
        var rest = new ReadOnlySequence<byte>(chunk);
        Cut(ref rest, ref framesLeft, parsedLength, onFrame);
        foreach (var piece in rest)
            remainder.WriteBytes(piece.Span);
    }

    /// <summary>
    /// Cuts complete frames off the front of <paramref name="pending"/>, leaving an incomplete one in it;
    /// <paramref name="framesLeft"/> counts down the frames this parse may still cut and
    /// <paramref name="parsedLength"/> is the parse's input length, for the error text.
    /// </summary>
    public static void Cut(ref ReadOnlySequence<byte> pending, ref int framesLeft, long parsedLength, Action<byte[]> onFrame)
    {
        while (true)
        {
            // the frames that lie wholly in the first segment are cut from its span
            pending = pending.Slice(CutSpan(pending.FirstSpan, ref framesLeft, parsedLength, onFrame));
            if (pending.IsSingleSegment || pending.Length < HeaderLength)
                return;
            // a frame that straddles segments
            int frameLength = ReadLength(pending);
            if (pending.Length < frameLength)
                return;
            var body = NewBody(frameLength);
            pending.Slice(HeaderLength, body.Length).CopyTo(body);
            pending = pending.Slice(frameLength);
            Deliver(body, ref framesLeft, parsedLength, onFrame);
        }
    }

    /// <summary>Writes the transports' line for an error of <see cref="Split"/> or <see cref="Cut"/> to the engine log.</summary>
    public static void LogParseError(Exception error) => EngineLog.Log(error is OverflowException
        ? "Client OverflowException 解析错误, 是否粘包处理" + error.Message
        : "Client ParseBytesToMessage 解析错误, 是否粘包处理" + error.Message);

    /// <summary>The big-endian unsigned 16-bit value at <paramref name="index"/>; moves it on by 2.</summary>
    public static ushort ReadUshort(byte[] bytes, ref int index)
    {
        ushort value = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(index, 2));
        index += 2;
        return value;
    }

    /// <summary>The next <paramref name="len"/> bytes from <paramref name="index"/>, reversed; moves it on by <paramref name="len"/>.</summary>
    public static byte[] Read(byte[] bytes, ref int index, int len)
    {
        var taken = ByteBuffer.flip(bytes.AsSpan(index, len).ToArray());
        index += len;
        return taken;
    }

    // Completes the remainder's frame from the chunk as far as the chunk goes; returns its length
    // (int.MaxValue while even the length field is incomplete).
    private static int TopUp(ByteBuffer remainder, ref ReadOnlyMemory<byte> chunk)
    {
        int missingHeader = HeaderLength - remainder.WriteIndex;
        if (missingHeader > 0)
        {
            int take = Math.Min(missingHeader, chunk.Length);
            remainder.WriteBytes(chunk.Span[..take]);
            chunk = chunk[take..];
            if (remainder.WriteIndex < HeaderLength)
                return int.MaxValue;
        }
        int frameLength = CheckedLength(BinaryPrimitives.ReadUInt16BigEndian(remainder.GetOriginalBytes()));
        int missing = Math.Min(frameLength - remainder.WriteIndex, chunk.Length);
        remainder.WriteBytes(chunk.Span[..missing]);
        chunk = chunk[missing..];
        return frameLength;
    }

    // Cuts the complete frames at the front of the span; returns how many bytes they took.
    private static int CutSpan(ReadOnlySpan<byte> bytes, ref int framesLeft, long parsedLength, Action<byte[]> onFrame)
    {
        int at = 0;
        while (bytes.Length - at >= HeaderLength)
        {
            int frameLength = CheckedLength(BinaryPrimitives.ReadUInt16BigEndian(bytes[at..]));
            if (bytes.Length - at < frameLength)
                break;
            var body = NewBody(frameLength);
            bytes.Slice(at + HeaderLength, body.Length).CopyTo(body);
            at += frameLength;
            Deliver(body, ref framesLeft, parsedLength, onFrame);
        }
        return at;
    }

    private static byte[] NewBody(int frameLength) =>
        frameLength == HeaderLength ? [] : GC.AllocateUninitializedArray<byte>(frameLength - HeaderLength);

    private static void Deliver(byte[] body, ref int framesLeft, long parsedLength, Action<byte[]> onFrame)
    {
        onFrame(body);
        if (--framesLeft < 0)
            throw new OverflowException(" 太过多次的数据解析：" + parsedLength);
    }

    private static int ReadLength(ReadOnlySequence<byte> pending)
    {
        Span<byte> header = stackalloc byte[HeaderLength];
        pending.Slice(0, HeaderLength).CopyTo(header);
        return CheckedLength(BinaryPrimitives.ReadUInt16BigEndian(header));
    }

    private static int CheckedLength(int frameLength) => frameLength is < MinFrameLength or > MaxFrameLength
        ? throw new OverflowException("无效的message长度 " + frameLength)
        : frameLength;
}
