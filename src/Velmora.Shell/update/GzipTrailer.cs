using System.Buffers.Binary;
using System.IO.Hashing;

/// <summary>
/// The end check of inflated gzip (RFC 1952) data. The decompressor checks the CRC of every member it
/// finishes, joins members that follow each other, and stops quietly where the input stops: a stream
/// cut short, or followed by bytes that are no member, inflates without complaint. The last member's
/// trailer, the input's last 8 bytes, names the length and CRC-32 of that member's data, which is the
/// end of what was inflated; when they do not match, the stream did not end where its input does.
/// </summary>
internal static class GzipTrailer
{
    // the CRC-32 and the length (mod 2^32) of the member's data, both little-endian
    private const int TrailerSize = 8;
    // the header (10 bytes) and the trailer
    private const int SmallestMember = 18;

    /// <summary>Throws <see cref="InvalidDataException"/> unless <paramref name="data"/> is all that <paramref name="zipped"/> holds.</summary>
    public static void Check(ReadOnlySpan<byte> zipped, ReadOnlySpan<byte> data)
    {
        if (zipped.Length < SmallestMember)
            throw new InvalidDataException("The gzip stream is cut short.");
        var trailer = zipped[^TrailerSize..];
        uint lastLength = BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]);
        if (lastLength > (uint)data.Length
            || BinaryPrimitives.ReadUInt32LittleEndian(trailer) != Crc32.HashToUInt32(data[^(int)lastLength..]))
            throw new InvalidDataException("The gzip stream is cut short or damaged: its data does not match its trailer.");
    }
}
