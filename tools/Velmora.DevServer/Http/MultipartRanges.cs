using System.Globalization;
using System.Text;

namespace Velmora.DevServer.Http;

/// <summary>
/// The body of an answer of several ranges (multipart/byteranges), laid out as nginx lays it out: each part
/// a boundary line, its Content-Type and Content-Range, a blank line and its bytes; then the closing boundary.
/// </summary>
internal sealed class MultipartRanges
{
    private const string PartType = "application/octet-stream";

    private static long s_lastBoundary;

    private readonly string _boundary;
    private readonly IReadOnlyList<(ByteRange Range, byte[] Header)> _parts;
    private readonly byte[] _trailer;

    public MultipartRanges(IReadOnlyList<ByteRange> ranges, long size)
    {
        _boundary = Interlocked.Increment(ref s_lastBoundary).ToString("D20", CultureInfo.InvariantCulture);
        _parts = ranges.Select(r => (r, Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"\r\n--{_boundary}\r\nContent-Type: {PartType}\r\nContent-Range: bytes {r.Start}-{r.End}/{size}\r\n\r\n")))).ToList();
        _trailer = Encoding.ASCII.GetBytes("\r\n--" + _boundary + "--\r\n");
    }

    public string ContentType => "multipart/byteranges; boundary=" + _boundary;

    public long Length => _parts.Sum(p => p.Header.Length + p.Range.Length) + _trailer.Length;

    /// <param name="copy">Sends one range of the file.</param>
    public async Task WriteAsync(Stream body, Func<ByteRange, Task> copy, CancellationToken cancel)
    {
        foreach (var (range, header) in _parts)
        {
            await body.WriteAsync(header, cancel).ConfigureAwait(false);
            await copy(range).ConfigureAwait(false);
        }
        await body.WriteAsync(_trailer, cancel).ConfigureAwait(false);
    }
}
