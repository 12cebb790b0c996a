using System.Buffers.Binary;

namespace Velmora.DevServer.Game;

/// <summary>
/// The wire form of one message: a 16-bit big-endian length that counts itself, then the body, gzipped
/// when message compression is on (an empty body stays empty, as the client leaves it).
/// </summary>
public static class GameFrames
{
    private const int HeaderLength = 2;

    /// <summary>The frame of <paramref name="body"/>; a body that does not fit a frame throws.</summary>
    public static byte[] Frame(byte[] body, bool compress)
    {
        var payload = compress && body.Length > 0 ? CGZipUtil.Compress(body) : body;
        int length = HeaderLength + payload.Length;
        if (length > FrameSplitter.MaxFrameLength)
            throw new InvalidOperationException($"a {length}-byte frame is longer than the {FrameSplitter.MaxFrameLength} bytes a frame may have");
        var frame = new byte[length];
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)length);
        payload.CopyTo(frame, HeaderLength);
        return frame;
    }

    /// <summary>The message body of a received frame's body.</summary>
    public static byte[] Unwrap(byte[] frameBody, bool compressed) =>
        compressed && frameBody.Length > 0 ? CGZipUtil.Decompress(frameBody) : frameBody;
}
