using System.IO.Compression;

/// <summary>
/// Gunzips a server message body (one gzip member or several in a row), refusing to inflate it past a
/// limit: a small body can unpack to gigabytes. Also tells, from a connection's first message, when the
/// server compresses otherwise than this client does.
/// </summary>
internal static class MessageInflater
{
    public const string ServerCompresses =
        "the server's messages are compressed; set CompressMessages to true (--compress-messages true, or the scripts' Util.CompressMessage) to read them";

    public const string ServerDoesNotCompress =
        "the server's messages are not compressed; set CompressMessages to false (--compress-messages false, or the scripts' Util.CompressMessage) to read them";

    private const int ReadPieceSize = 16 * 1024;

    private static ReadOnlySpan<byte> GzipMagic => [0x1F, 0x8B, 0x08];

    /// <summary>The inflated bytes; <see cref="InvalidDataException"/> when the body is not whole gzip or inflates past <paramref name="maxLength"/>.</summary>
    public static byte[] Inflate(byte[] body, int maxLength) =>
        InflateWithin(body, maxLength) ?? throw new InvalidDataException($"the message inflates past {maxLength} bytes");

    /// <summary>True when the body begins as a gzip stream does (its magic and the deflate method).</summary>
    public static bool LooksCompressed(ReadOnlySpan<byte> body) => body.StartsWith(GzipMagic);

    /// <summary>
    /// Opens one queued body: inflated when the client compresses, as it came when it does not. A first
    /// message that is plainly no gzip while the client compresses, or gzip while it does not, is a mismatch.
    /// </summary>
    public static void Open(TcpInbound message, bool compressed, int maxLength)
    {
        var body = message.Bytes!;
        if (!compressed)
        {
            message.Inflated(body, null, message.First && IsGzip(body, maxLength) ? ServerCompresses : null);
            return;
        }
        try
        {
            message.Inflated(Inflate(body, maxLength), null, null);
        }
        catch (InvalidDataException e)
        {
            message.Inflated(null, e.Message, message.First && !LooksCompressed(body) ? ServerDoesNotCompress : null);
        }
    }

    // Null when the body inflates past the limit; throws when it is no whole gzip stream. A first pass
    // only counts, so a bomb costs time and no memory; the second fills an array of the exact size.
    private static byte[]? InflateWithin(byte[] body, int maxLength)
    {
        long length = 0;
        Span<byte> piece = stackalloc byte[ReadPieceSize];
        using (var counting = new GZipStream(new MemoryStream(body, writable: false), CompressionMode.Decompress))
        {
            int read;
            while ((read = counting.Read(piece)) > 0)
            {
                length += read;
                if (length > maxLength)
                    return null;
            }
        }
        var inflated = GC.AllocateUninitializedArray<byte>((int)length);
        using (var gzip = new GZipStream(new MemoryStream(body, writable: false), CompressionMode.Decompress))
            gzip.ReadExactly(inflated);
        GzipTrailer.Check(body, inflated);
        return inflated;
    }

    // a whole gzip stream, or one too big to inflate here: no plain message is either by chance
    private static bool IsGzip(byte[] body, int maxLength)
    {
        if (!LooksCompressed(body))
            return false;
        try
        {
            InflateWithin(body, maxLength);
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }
}
