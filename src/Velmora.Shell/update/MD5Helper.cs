using System.Security.Cryptography;
using System.Text;

/// <summary>MD5 digests as 32 lower-case hexadecimal digits, the form the file lists hold.</summary>
public static class MD5Helper
{
    public static string GetMD5Hash(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>The digest of the file's whole content, read as a stream; a missing or unreadable file throws.</summary>
    public static string GetMD5Hash(string filePath)
    {
        using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 81920, FileOptions.SequentialScan);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    /// <summary>The digest of the file's content, or "" when it is missing or unreadable: such a file differs from every list.</summary>
    public static string GetMD5HashOrEmpty(string filePath)
    {
        try
        {
            return GetMD5Hash(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return string.Empty;
        }
    }

    /// <summary>The digest of the text's UTF-8 bytes through the system's "AA-BB-…" form: the same digits as <see cref="GetMD5Hash(byte[])"/>.</summary>
    public static string GetSysMD5Hash(string datastring) =>
        BitConverter.ToString(MD5.HashData(Encoding.UTF8.GetBytes(datastring))).Replace("-", string.Empty, StringComparison.Ordinal).ToLowerInvariant();

    public static bool VerifyMD5Hash(string hash1, string hash2) => string.Equals(hash1, hash2, StringComparison.OrdinalIgnoreCase);
}
