namespace Velmora.DevServer.Http;

/// <summary>
/// What a request's Range header asks of a file of a given size, read as nginx reads it: one range of
/// bytes (206); several (206 with a multipart body); the whole file (no Range, another unit than "bytes",
/// or ranges that together ask for more than the file: 200); or nothing it can give, every range past the
/// end or text that is no byte range (416). A range past the end beside others that fit is left out.
/// </summary>
internal sealed record RangeAnswer(ByteRangeOutcome Outcome, IReadOnlyList<ByteRange> Ranges)
{
    private const string Unit = "bytes=";

    private static readonly RangeAnswer s_unsatisfiable = new(ByteRangeOutcome.Unsatisfiable, []);

    public static RangeAnswer Whole(long size) => new(ByteRangeOutcome.Whole, [new ByteRange(0, size)]);

    public static RangeAnswer Resolve(string? rangeHeader, long size)
    {
        if (rangeHeader is null || rangeHeader.Length <= Unit.Length || !rangeHeader.StartsWith(Unit, StringComparison.OrdinalIgnoreCase))
            return Whole(size);
        var ranges = new List<ByteRange>();
        var reader = new Reader(rangeHeader, Unit.Length);
        long total = 0;
        while (true)
        {
            if (!reader.TryRange(size, out long from, out long to))
                return s_unsatisfiable;
            if (from < to)
            {
                ranges.Add(new ByteRange(from, to - from));
                total += to - from;
            }
            else if (from == 0)
            {
                // nothing of an empty file: the whole of it
                return Whole(size);
            }
            if (!reader.Skip(','))
                break;
        }
        if (ranges.Count == 0)
            return s_unsatisfiable;
        if (total > size)
            return Whole(size);
        return new RangeAnswer(ranges.Count == 1 ? ByteRangeOutcome.Partial : ByteRangeOutcome.Parts, ranges);
    }

    private ref struct Reader(string text, int position)
    {
        private int _position = position;

        private readonly char Current => _position < text.Length ? text[_position] : '\0';

        public bool TryRange(long size, out long from, out long to)
        {
            from = 0;
            to = 0;
            SkipSpaces();
            bool suffix = Current == '-';
            if (suffix)
            {
                _position++;
            }
            else
            {
                if (!TryNumber(out from))
                    return false;
                SkipSpaces();
                if (!Skip('-'))
                    return false;
                SkipSpaces();
                if (Current is ',' or '\0')
                {
                    to = size;
                    return true;
                }
            }
            if (!TryNumber(out long last))
                return false;
            SkipSpaces();
            if (Current is not (',' or '\0'))
                return false;
            if (suffix)
            {
                from = last < size ? size - last : 0;
                last = size - 1;
            }
            to = last >= size ? size : last + 1;
            return true;
        }

        public bool Skip(char c)
        {
            if (Current != c)
                return false;
            _position++;
            return true;
        }

        private void SkipSpaces()
        {
            while (Current == ' ')
                _position++;
        }

        private bool TryNumber(out long value)
        {
            value = 0;
            if (Current is < '0' or > '9')
                return false;
            while (Current is >= '0' and <= '9')
            {
                int digit = Current - '0';
                if (value > (long.MaxValue - digit) / 10)
                    return false;
                value = value * 10 + digit;
                _position++;
            }
            return true;
        }
    }
}
