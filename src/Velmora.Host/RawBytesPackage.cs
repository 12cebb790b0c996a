using System.Buffers;

namespace Velmora.Host;

/// <summary>
/// The host's socket framing, which is none: what the game sends goes out as it is (its frames are
/// finished), and what arrives goes to the game as it came (the game cuts the frames itself).
/// </summary>
internal sealed class RawBytesPackage : IPacketAdapter
{
    private readonly TcpManagerPackage _frames = new();

    public void Pack(ref ReadOnlySequence<byte> source, Action<byte[]> packedHandler) => _frames.Pack(ref source, packedHandler);

    public void Unpack(ref ReadOnlySequence<byte> source, Action<byte[]> unpackedHandler) => _frames.Pack(ref source, unpackedHandler);
}
