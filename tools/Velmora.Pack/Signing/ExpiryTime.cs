using System.Globalization;

namespace Velmora.Pack.Signing;

/// <summary>
/// The expiry of signatures as the packer takes it: a UTC date or time ("2026-03-01", "2026-03-01T12:00:00Z"),
/// or a time from now in days or hours ("30d", "12h"). "Now" is SOURCE_DATE_EPOCH when the environment gives
/// it, so a rebuild with the same inputs writes the same bytes.
/// </summary>
public static class ExpiryTime
{
    public const string SourceDateEpoch = "SOURCE_DATE_EPOCH";

    /// <summary>The time a build counts as now.</summary>
    public static DateTimeOffset Now(Func<string, string?> environment) =>
        long.TryParse(environment(SourceDateEpoch), NumberStyles.None, CultureInfo.InvariantCulture, out long seconds)
            ? DateTimeOffset.FromUnixTimeSeconds(seconds)
            : DateTimeOffset.UtcNow;

    /// <summary>The expiry <paramref name="text"/> gives (the default lifetime when null), or null for text it cannot read.</summary>
    public static DateTimeOffset? Parse(string? text, DateTimeOffset now)
    {
        if (text is null)
            return now + PackSigning.DefaultLifetime;
        if (text.Length > 1 && int.TryParse(text.AsSpan(0, text.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int count))
        {
            if (text[^1] == 'd')
                return now + TimeSpan.FromDays(count);
            if (text[^1] == 'h')
                return now + TimeSpan.FromHours(count);
        }
        return DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var time)
            ? time
            : null;
    }
}
