namespace Velmora.Engine;

/// <summary>
/// Puts each line of shaped text into display order with a reduced form of the Unicode bidirectional
/// algorithm: the first strong letter sets the line's direction (left to right when there is none);
/// numbers follow the letters before them or form runs of their own; neutrals between two runs of one
/// direction join them and otherwise follow the line; runs are reversed by level, and brackets inside
/// right-to-left runs are mirrored. A mark stays right after the letter it sits on.
/// </summary>
internal static class RtlLineOrder
{
    private const char Newline = '\n';

    public static bool IsRightToLeft(char c) =>
        c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF' && !IsDigit(c);

    /// <summary>Reorders every line of the units in place.</summary>
    public static void Reorder(List<ShapedUnit> units)
    {
        var line = new List<Cluster>();
        var ordered = new List<ShapedUnit>(units.Count);
        int start = 0;
        for (int i = 0; i <= units.Count; i++)
        {
            if (i < units.Count && units[i].Value != Newline)
                continue;
            OrderLine(units, start, i, line, ordered);
            if (i < units.Count)
                ordered.Add(units[i]);
            start = i + 1;
        }
        units.Clear();
        units.AddRange(ordered);
    }

    private static void OrderLine(List<ShapedUnit> units, int start, int end, List<Cluster> line, List<ShapedUnit> ordered)
    {
        line.Clear();
        for (int i = start; i < end;)
        {
            int next = i + 1;
            while (next < end && IsMark(units[next].Value))
                next++;
            line.Add(new Cluster(i, next - i, Classify(units[i].Value)));
            i = next;
        }
        bool rightToLeft = ParagraphIsRightToLeft(line);
        ResolveNumbers(line, rightToLeft);
        ResolveNeutrals(line, rightToLeft);
        int maxLevel = 0;
        for (int i = 0; i < line.Count; i++)
        {
            int level = LevelOf(line[i].Class, rightToLeft);
            line[i] = line[i] with { Level = level };
            maxLevel = Math.Max(maxLevel, level);
        }
        for (int level = maxLevel; level >= 1; level--)
            ReverseRuns(line, level);
        foreach (var cluster in line)
        {
            for (int k = 0; k < cluster.Length; k++)
            {
                var unit = units[cluster.Start + k];
                ordered.Add(k == 0 && cluster.Level % 2 == 1 ? unit with { Value = Mirror(unit.Value) } : unit);
            }
        }
    }

    private static bool ParagraphIsRightToLeft(List<Cluster> line)
    {
        foreach (var cluster in line)
        {
            if (cluster.Class is BidiClass.L or BidiClass.R)
                return cluster.Class == BidiClass.R;
        }
        return false;
    }

    /// <summary>Separators inside numbers, signs around them, and numbers that follow Latin letters.</summary>
    private static void ResolveNumbers(List<Cluster> line, bool rightToLeft)
    {
        for (int i = 1; i + 1 < line.Count; i++)
        {
            if (line[i].Class is BidiClass.ES or BidiClass.CS && line[i - 1].Class == BidiClass.EN && line[i + 1].Class == BidiClass.EN)
                SetClass(line, i, BidiClass.EN);
        }
        for (int i = 0; i < line.Count; i++)
        {
            if (line[i].Class != BidiClass.ET)
                continue;
            int end = i;
            while (end < line.Count && line[end].Class == BidiClass.ET)
                end++;
            bool besideNumber = (i > 0 && line[i - 1].Class == BidiClass.EN) || (end < line.Count && line[end].Class == BidiClass.EN);
            for (int k = i; k < end; k++)
                SetClass(line, k, besideNumber ? BidiClass.EN : BidiClass.ON);
            i = end - 1;
        }
        var strong = rightToLeft ? BidiClass.R : BidiClass.L;
        for (int i = 0; i < line.Count; i++)
        {
            switch (line[i].Class)
            {
                case BidiClass.L or BidiClass.R:
                    strong = line[i].Class;
                    break;
                case BidiClass.ES or BidiClass.CS:
                    SetClass(line, i, BidiClass.ON);
                    break;
                case BidiClass.EN when strong == BidiClass.L:
                    SetClass(line, i, BidiClass.L);
                    break;
            }
        }
    }

    /// <summary>A run of neutrals takes the direction on both its sides when they agree, else the line's.</summary>
    private static void ResolveNeutrals(List<Cluster> line, bool rightToLeft)
    {
        var edge = rightToLeft ? BidiClass.R : BidiClass.L;
        for (int i = 0; i < line.Count; i++)
        {
            if (line[i].Class != BidiClass.ON)
                continue;
            int end = i;
            while (end < line.Count && line[end].Class == BidiClass.ON)
                end++;
            var before = i > 0 ? AsStrong(line[i - 1].Class) : edge;
            var after = end < line.Count ? AsStrong(line[end].Class) : edge;
            var resolved = before == after ? before : edge;
            for (int k = i; k < end; k++)
                SetClass(line, k, resolved);
            i = end - 1;
        }
    }

    // numbers count as right-to-left for the neutrals beside them
    private static BidiClass AsStrong(BidiClass c) => c == BidiClass.L ? BidiClass.L : BidiClass.R;

    private static int LevelOf(BidiClass c, bool rightToLeft) => (c, rightToLeft) switch
    {
        (BidiClass.L, false) => 0,
        (BidiClass.R, _) => 1,
        _ => 2,
    };

    /// <summary>Reverses every maximal run of clusters at <paramref name="level"/> or above.</summary>
    private static void ReverseRuns(List<Cluster> line, int level)
    {
        for (int i = 0; i < line.Count; i++)
        {
            if (line[i].Level < level)
                continue;
            int end = i;
            while (end < line.Count && line[end].Level >= level)
                end++;
            line.Reverse(i, end - i);
            i = end;
        }
    }

    private static void SetClass(List<Cluster> line, int index, BidiClass c) => line[index] = line[index] with { Class = c };

    private static BidiClass Classify(int codePoint)
    {
        if (codePoint > char.MaxValue)
            return System.Text.Rune.IsLetter(new System.Text.Rune(codePoint)) ? BidiClass.L : BidiClass.ON;
        char c = (char)codePoint;
        if (IsDigit(c))
            return BidiClass.EN;
        if (IsRightToLeft(c))
            return c is '\u060C' or '\u066B' or '\u066C' ? BidiClass.CS : c == '\u066A' ? BidiClass.ET : BidiClass.R;
        return c switch
        {
            '+' or '-' => BidiClass.ES,
            '.' or ',' or ':' or '/' => BidiClass.CS,
            '#' or '$' or '%' or '°' or '‰' or '€' or '£' or '¥' => BidiClass.ET,
            _ when char.IsLetter(c) => BidiClass.L,
            _ => BidiClass.ON,
        };
    }

    private static bool IsDigit(char c) => c is >= '0' and <= '9' or >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9';

    private static bool IsMark(int codePoint) => codePoint <= char.MaxValue && ArabicLetterForms.IsTransparent((char)codePoint);

    private static int Mirror(int c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        _ => c,
    };

    private enum BidiClass
    {
        L,
        R,
        // a digit
        EN,
        // plus and minus
        ES,
        // separators inside numbers
        CS,
        // currency, percent and degree signs
        ET,
        ON,
    }

    private readonly record struct Cluster(int Start, int Length, BidiClass Class)
    {
        public int Level { get; init; }
    }
}
