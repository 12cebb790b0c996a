using System.Globalization;

namespace Velmora.DevServer.Http;

/// <summary>
/// What identifies one version of a served file, in the forms nginx gives them: a strong ETag of the
/// modification time and the length in hexadecimal ("5f3c1a2b-64"), and the modification time to the second.
/// </summary>
internal readonly record struct FileValidators(string ETag, DateTimeOffset LastModified)
{
    public static FileValidators Of(FileInfo file)
    {
        long seconds = new DateTimeOffset(file.LastWriteTimeUtc).ToUnixTimeSeconds();
        var etag = string.Create(CultureInfo.InvariantCulture, $"\"{seconds:x}-{file.Length:x}\"");
        return new FileValidators(etag, DateTimeOffset.FromUnixTimeSeconds(seconds));
    }

    /// <summary>The Last-Modified header's text (RFC 1123).</summary>
    public string LastModifiedText => LastModified.ToString("r", CultureInfo.InvariantCulture);
}
