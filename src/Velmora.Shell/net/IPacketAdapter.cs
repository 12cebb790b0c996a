using System.Buffers;

/// <summary>
/// The framing of a <see cref="TcpConnection"/>: turns its queues of pending bytes into what goes on the
/// wire and into received messages. Each operation takes what it handles off the front of
/// <c>source</c>; bytes it leaves stay queued, in order, for its next call.
/// </summary>
public interface IPacketAdapter
{
    /// <summary>Hands outgoing bytes to <paramref name="packedHandler"/> as they are to be sent.</summary>
    void Pack(ref ReadOnlySequence<byte> source, Action<byte[]> packedHandler);

    /// <summary>
    /// Hands each complete received message to <paramref name="unpackedHandler"/>. An exception means the
    /// stream cannot be followed any further: the connection closes.
    /// </summary>
    void Unpack(ref ReadOnlySequence<byte> source, Action<byte[]> unpackedHandler);
}
