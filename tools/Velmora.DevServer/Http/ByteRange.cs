using Microsoft.Net.Http.Headers;

namespace Velmora.DevServer.Http;

/// <summary>
/// What a request's Range header asks of a file of a given size: one range of bytes (206), the whole
/// file (no Range, a range the server does not take, or several ranges: 200), or nothing it can give (416).
/// </summary>
internal readonly record struct ByteRange(long Start, long Length, ByteRangeOutcome Outcome)
{
    public long End => Start + Length - 1;

    public static ByteRange Resolve(string? rangeHeader, long size)
    {
        var whole = new ByteRange(0, size, ByteRangeOutcome.Whole);
        if (string.IsNullOrEmpty(rangeHeader)
            || !RangeHeaderValue.TryParse(rangeHeader, out var header)
            || !string.Equals(header.Unit.Value, "bytes", StringComparison.OrdinalIgnoreCase)
            || header.Ranges.Count != 1)
            return whole;
        var range = header.Ranges.First();
        var unsatisfiable = new ByteRange(0, 0, ByteRangeOutcome.Unsatisfiable);
        if (range.From is not { } from)
        {
            // a suffix: the last n bytes
            long suffix = range.To ?? 0;
            return suffix <= 0 || size == 0 ? unsatisfiable : Partial(Math.Max(0, size - suffix), size - 1);
        }
        if (from >= size)
            return unsatisfiable;
        long to = Math.Min(range.To ?? size - 1, size - 1);
        return to < from ? whole : Partial(from, to);
    }

    private static ByteRange Partial(long from, long to) => new(from, to - from + 1, ByteRangeOutcome.Partial);
}
