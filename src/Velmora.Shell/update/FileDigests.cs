using System.Security.Cryptography;

/// <summary>
/// The MD5 (the lists' check) and the SHA-256 (the signatures' check) of a file, taken in one read, each as
/// lower-case hexadecimal digits; both "" for a file that is missing or cannot be read, which matches no list.
/// </summary>
public readonly record struct FileDigests(string MD5, string SHA256)
{
    private const int BufferSize = 1 << 20;

    public static FileDigests None { get; } = new(string.Empty, string.Empty);

    public static FileDigests Of(string path)
    {
        try
        {
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            using var sha256 = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            using var stream = Open(path);
            var buffer = new byte[BufferSize];
            int read;
            while ((read = stream.Read(buffer)) > 0)
            {
                md5.AppendData(buffer, 0, read);
                sha256.AppendData(buffer, 0, read);
            }
            return new FileDigests(Convert.ToHexStringLower(md5.GetHashAndReset()), Convert.ToHexStringLower(sha256.GetHashAndReset()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return None;
        }
    }

    public static FileDigests Of(ReadOnlySpan<byte> bytes) =>
        new(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)), Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)));

    /// <summary>The SHA-256 alone, or "" for a file that cannot be read.</summary>
    public static string Sha256Of(string path)
    {
        try
        {
            using var stream = Open(path);
            return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return string.Empty;
        }
    }

    private static FileStream Open(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
}
