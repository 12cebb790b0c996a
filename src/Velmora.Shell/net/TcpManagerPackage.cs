using System.Buffers;

/// <summary>
/// The framing adapter the connection managers give the socket library: outgoing bytes already carry
/// their frame header and go out unchanged; received bytes are cut into frame bodies by the
/// <see cref="FrameSplitter"/>, an incomplete frame staying queued until the rest arrives.
/// </summary>
public sealed class TcpManagerPackage : IPacketAdapter
{
    public void Pack(ref ReadOnlySequence<byte> source, Action<byte[]> packedHandler)
    {
        if (source.IsEmpty)
            return;
        var packed = source.ToArray();
        source = source.Slice(source.End);
        packedHandler(packed);
    }

    public void Unpack(ref ReadOnlySequence<byte> source, Action<byte[]> unpackedHandler)
    {
        int framesLeft = FrameSplitter.MaxFramesPerParse;
        FrameSplitter.Cut(ref source, ref framesLeft, source.Length, unpackedHandler);
    }
}
