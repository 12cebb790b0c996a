using System.Globalization;

/// <summary>
/// The overlay's texts, each made once and kept: levels, item names, hit-point percentages and filled-in
/// formats of names. Units come and go with the window many times, and their labels say the same things
/// each time, so showing a unit again costs no new text. The kept texts are as many as the units and
/// values seen while the overlay lives.
/// </summary>
internal sealed class OverlayTexts
{
    private const int HitPointSteps = 10_000;
    // countdown texts kept at most; past that the kept ones are dropped and made again as needed
    private const int MaxCountdowns = 4096;

    private readonly Dictionary<int, string> numbers = [];
    private readonly Dictionary<int, string> itemNames = [];
    private readonly Dictionary<(string Format, string A, string B), string> formatted = [];
    private readonly Dictionary<string, (string Background, int Colour, string Icon)?> badges = new(StringComparer.Ordinal);
    private readonly Dictionary<long, string> countdowns = [];
    // "12.35%" by hundredths of a percent; made on first use
    private string?[]? hitPoints;

    public string Number(int value)
    {
        if (!numbers.TryGetValue(value, out var text))
            numbers[value] = text = value.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>"item_" + (tx − 5) + ":" + (ty − 10).</summary>
    public string ItemName(int tileID, int tx, int ty)
    {
        if (!itemNames.TryGetValue(tileID, out var name))
            itemNames[tileID] = name = "item_" + Number(tx - WorldMapManager.OFFSET_X) + ":" + Number(ty - WorldMapManager.OFFSET_Y);
        return name;
    }

    public string Format(string format, string a, string b = "")
    {
        if (!formatted.TryGetValue((format, a, b), out var text))
            formatted[(format, a, b)] = text = string.Format(CultureInfo.InvariantCulture, format, a, b);
        return text;
    }

    /// <summary>The countdown text of a number of seconds: NPCs that come into view again count down the same values.</summary>
    public string Countdown(long seconds)
    {
        if (countdowns.TryGetValue(seconds, out var text))
            return text;
        if (countdowns.Count >= MaxCountdowns)
            countdowns.Clear();
        return countdowns[seconds] = WorldMapPosUtil.StringFormatLeftTime2(seconds);
    }

    /// <summary>
    /// An alliance badge "p0_p1_p2": the background sprite "sp_tb_bg_p0", the alliance colour index p1 (1 when
    /// it is no number) and the icon sprite "sp_tb_icon_p2"; none for a text of fewer parts.
    /// </summary>
    public (string Background, int Colour, string Icon)? Badge(string tribeBadge)
    {
        if (badges.TryGetValue(tribeBadge, out var parsed))
            return parsed;
        var pieces = tribeBadge.Split('_');
        parsed = pieces.Length < 3 ? null : (UnitUIView.BadgeBackgroundPrefix + pieces[0],
            int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int colour) ? colour : 1,
            UnitUIView.BadgeIconPrefix + pieces[2]);
        badges[tribeBadge] = parsed;
        return parsed;
    }

    /// <summary>"50%", "12.35%": the fraction as a percentage rounded to 2 decimals.</summary>
    public string HitPoints(float ratio)
    {
        double percent = Math.Round(ratio * 100.0, 2, MidpointRounding.AwayFromZero);
        int step = (int)Math.Round(percent * 100.0);
        if ((uint)step > HitPointSteps)
            return PercentText(percent);
        hitPoints ??= new string?[HitPointSteps + 1];
        return hitPoints[step] ??= PercentText(percent);
    }

    private static string PercentText(double percent) => percent.ToString("0.##", CultureInfo.InvariantCulture) + "%";
}
