using System.Buffers;

/// <summary>
/// The framing adapter the connection managers give the socket library: outgoing bytes already carry
/// their frame header and go out unchanged; received bytes are cut into frame bodies by the
/// <see cref="FrameSplitter"/>, an incomplete frame staying queued until the rest arrives. An override
/// of either operation is handed the queued bytes and takes them all.
/// </summary>
public sealed class TcpManagerPackage : IPacketAdapter
{
    public static LuaFunction? _c__Hotfix0_ctor;
    public static LuaFunction? __Hotfix0_Pack;
    public static LuaFunction? __Hotfix0_Unpack;

    public TcpManagerPackage() => Hotfix.TryInvoke(_c__Hotfix0_ctor, this);

    public void Pack(ref ReadOnlySequence<byte> source, Action<byte[]> packedHandler)
    {
        if (Overridden(__Hotfix0_Pack, ref source, packedHandler) || source.IsEmpty)
            return;
        var packed = source.ToArray();
        source = source.Slice(source.End);
        packedHandler(packed);
    }

    /// <summary>Cuts the complete frames off <paramref name="source"/>; a framing error is logged and ends the connection.</summary>
    public void Unpack(ref ReadOnlySequence<byte> source, Action<byte[]> unpackedHandler)
    {
        if (Overridden(__Hotfix0_Unpack, ref source, unpackedHandler))
            return;
        int framesLeft = FrameSplitter.MaxFramesPerParse;
        try
        {
            FrameSplitter.Cut(ref source, ref framesLeft, source.Length, unpackedHandler);
        }
        catch (Exception e)
        {
            FrameSplitter.LogParseError(e);
            throw;
        }
    }

    private bool Overridden(LuaFunction? slot, ref ReadOnlySequence<byte> source, Action<byte[]> handler)
    {
        // the bytes are copied for a filled slot only
        if (slot is null || !Hotfix.TryInvoke(slot, this, source.ToArray(), handler))
            return false;
        source = source.Slice(source.End);
        return true;
    }
}
