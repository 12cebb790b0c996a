using System.IO.Compression;

/// <summary>Gunzips a server message body, refusing to inflate it past a limit (a small body can unpack to gigabytes).</summary>
internal static class MessageInflater
{
    private const int ReadPieceSize = 4096;

    /// <summary>The inflated bytes; <see cref="InvalidDataException"/> when the body is not gzip or inflates past <paramref name="maxLength"/>.</summary>
    public static byte[] Inflate(byte[] body, int maxLength)
    {
        using var gzip = new GZipStream(new MemoryStream(body, writable: false), CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        Span<byte> piece = stackalloc byte[ReadPieceSize];
        int read;
        while ((read = gzip.Read(piece)) > 0)
        {
            if (inflated.Length + read > maxLength)
                throw new InvalidDataException($"the message inflates past {maxLength} bytes");
            inflated.Write(piece[..read]);
        }
        return inflated.ToArray();
    }
}
