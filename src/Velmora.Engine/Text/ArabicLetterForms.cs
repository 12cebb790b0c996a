namespace Velmora.Engine;

/// <summary>
/// The presentation forms of the Arabic letters a left-to-right glyph layout can draw: for each letter its
/// isolated, final, initial and medial form (0 where the letter has none), and the lam-alef ligatures.
/// A letter with only an isolated form joins nothing; one without initial and medial forms joins only
/// the letter before it.
/// </summary>
internal static class ArabicLetterForms
{
    public const char Lam = '\u0644';
    public const char Tatweel = '\u0640';
    public const char ZeroWidthJoiner = '\u200D';

    private static readonly Dictionary<char, Forms> s_letters = Build();

    // lam followed by one of the alefs: (alef, isolated ligature, final ligature)
    private static readonly (char Alef, char Isolated, char Final)[] s_lamAlef =
    [
        ('\u0622', '\uFEF5', '\uFEF6'),
        ('\u0623', '\uFEF7', '\uFEF8'),
        ('\u0625', '\uFEF9', '\uFEFA'),
        ('\u0627', '\uFEFB', '\uFEFC'),
    ];

    public static bool TryGetForms(char letter, out Forms forms) => s_letters.TryGetValue(letter, out forms);

    /// <summary>The lam-alef ligature for that alef, isolated or final; false for any other letter.</summary>
    public static bool TryGetLamAlef(char alef, bool final, out char ligature)
    {
        foreach (var entry in s_lamAlef)
        {
            if (entry.Alef == alef)
            {
                ligature = final ? entry.Final : entry.Isolated;
                return true;
            }
        }
        ligature = '\0';
        return false;
    }

    /// <summary>Marks drawn over or under a letter; joining looks through them.</summary>
    public static bool IsTransparent(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670' or >= '\u06D6' and <= '\u06DC'
        or >= '\u06DF' and <= '\u06E4' or '\u06E7' or '\u06E8' or >= '\u06EA' and <= '\u06ED';

    /// <summary>The vowel and other diacritic marks (tashkeel) that can be left out.</summary>
    public static bool IsTashkeel(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    /// <summary>Whether the character connects to the letter after it (in reading order).</summary>
    public static bool JoinsNext(char c) => c is Tatweel or ZeroWidthJoiner || (TryGetForms(c, out var f) && f.Initial != 0);

    /// <summary>Whether the character connects to the letter before it.</summary>
    public static bool JoinsPrevious(char c) => c is Tatweel or ZeroWidthJoiner || (TryGetForms(c, out var f) && f.Final != 0);

    private static Dictionary<char, Forms> Build()
    {
        Forms[] forms =
        [
            new(0x0621, 0xFE80, 0, 0, 0), // hamza
            new(0x0622, 0xFE81, 0xFE82, 0, 0), // alef with madda above
            new(0x0623, 0xFE83, 0xFE84, 0, 0), // alef with hamza above
            new(0x0624, 0xFE85, 0xFE86, 0, 0), // waw with hamza above
            new(0x0625, 0xFE87, 0xFE88, 0, 0), // alef with hamza below
            new(0x0626, 0xFE89, 0xFE8A, 0xFE8B, 0xFE8C), // yeh with hamza above
            new(0x0627, 0xFE8D, 0xFE8E, 0, 0), // alef
            new(0x0628, 0xFE8F, 0xFE90, 0xFE91, 0xFE92), // beh
            new(0x0629, 0xFE93, 0xFE94, 0, 0), // teh marbuta
            new(0x062A, 0xFE95, 0xFE96, 0xFE97, 0xFE98), // teh
            new(0x062B, 0xFE99, 0xFE9A, 0xFE9B, 0xFE9C), // theh
            new(0x062C, 0xFE9D, 0xFE9E, 0xFE9F, 0xFEA0), // jeem
            new(0x062D, 0xFEA1, 0xFEA2, 0xFEA3, 0xFEA4), // hah
            new(0x062E, 0xFEA5, 0xFEA6, 0xFEA7, 0xFEA8), // khah
            new(0x062F, 0xFEA9, 0xFEAA, 0, 0), // dal
            new(0x0630, 0xFEAB, 0xFEAC, 0, 0), // thal
            new(0x0631, 0xFEAD, 0xFEAE, 0, 0), // reh
            new(0x0632, 0xFEAF, 0xFEB0, 0, 0), // zain
            new(0x0633, 0xFEB1, 0xFEB2, 0xFEB3, 0xFEB4), // seen
            new(0x0634, 0xFEB5, 0xFEB6, 0xFEB7, 0xFEB8), // sheen
            new(0x0635, 0xFEB9, 0xFEBA, 0xFEBB, 0xFEBC), // sad
            new(0x0636, 0xFEBD, 0xFEBE, 0xFEBF, 0xFEC0), // dad
            new(0x0637, 0xFEC1, 0xFEC2, 0xFEC3, 0xFEC4), // tah
            new(0x0638, 0xFEC5, 0xFEC6, 0xFEC7, 0xFEC8), // zah
            new(0x0639, 0xFEC9, 0xFECA, 0xFECB, 0xFECC), // ain
            new(0x063A, 0xFECD, 0xFECE, 0xFECF, 0xFED0), // ghain
            new(0x0641, 0xFED1, 0xFED2, 0xFED3, 0xFED4), // feh
            new(0x0642, 0xFED5, 0xFED6, 0xFED7, 0xFED8), // qaf
            new(0x0643, 0xFED9, 0xFEDA, 0xFEDB, 0xFEDC), // kaf
            new(0x0644, 0xFEDD, 0xFEDE, 0xFEDF, 0xFEE0), // lam
            new(0x0645, 0xFEE1, 0xFEE2, 0xFEE3, 0xFEE4), // meem
            new(0x0646, 0xFEE5, 0xFEE6, 0xFEE7, 0xFEE8), // noon
            new(0x0647, 0xFEE9, 0xFEEA, 0xFEEB, 0xFEEC), // heh
            new(0x0648, 0xFEED, 0xFEEE, 0, 0), // waw
            new(0x0649, 0xFEEF, 0xFEF0, 0xFBE8, 0xFBE9), // alef maksura
            new(0x064A, 0xFEF1, 0xFEF2, 0xFEF3, 0xFEF4), // yeh
            new(0x0671, 0xFB50, 0xFB51, 0, 0), // alef wasla
            new(0x0679, 0xFB66, 0xFB67, 0xFB68, 0xFB69), // tteh
            new(0x067A, 0xFB5E, 0xFB5F, 0xFB60, 0xFB61), // tteheh
            new(0x067B, 0xFB52, 0xFB53, 0xFB54, 0xFB55), // beeh
            new(0x067E, 0xFB56, 0xFB57, 0xFB58, 0xFB59), // peh
            new(0x067F, 0xFB62, 0xFB63, 0xFB64, 0xFB65), // teheh
            new(0x0680, 0xFB5A, 0xFB5B, 0xFB5C, 0xFB5D), // beheh
            new(0x0683, 0xFB76, 0xFB77, 0xFB78, 0xFB79), // nyeh
            new(0x0684, 0xFB72, 0xFB73, 0xFB74, 0xFB75), // dyeh
            new(0x0686, 0xFB7A, 0xFB7B, 0xFB7C, 0xFB7D), // tcheh
            new(0x0687, 0xFB7E, 0xFB7F, 0xFB80, 0xFB81), // tcheheh
            new(0x0688, 0xFB88, 0xFB89, 0, 0), // ddal
            new(0x068C, 0xFB84, 0xFB85, 0, 0), // dahal
            new(0x068D, 0xFB82, 0xFB83, 0, 0), // ddahal
            new(0x068E, 0xFB86, 0xFB87, 0, 0), // dul
            new(0x0691, 0xFB8C, 0xFB8D, 0, 0), // rreh
            new(0x0698, 0xFB8A, 0xFB8B, 0, 0), // jeh
            new(0x06A4, 0xFB6A, 0xFB6B, 0xFB6C, 0xFB6D), // veh
            new(0x06A6, 0xFB6E, 0xFB6F, 0xFB70, 0xFB71), // peheh
            new(0x06A9, 0xFB8E, 0xFB8F, 0xFB90, 0xFB91), // keheh
            new(0x06AD, 0xFBD3, 0xFBD4, 0xFBD5, 0xFBD6), // ng
            new(0x06AF, 0xFB92, 0xFB93, 0xFB94, 0xFB95), // gaf
            new(0x06B1, 0xFB9A, 0xFB9B, 0xFB9C, 0xFB9D), // ngoeh
            new(0x06B3, 0xFB96, 0xFB97, 0xFB98, 0xFB99), // gueh
            new(0x06BA, 0xFB9E, 0xFB9F, 0, 0), // noon ghunna
            new(0x06BB, 0xFBA0, 0xFBA1, 0xFBA2, 0xFBA3), // rnoon
            new(0x06BE, 0xFBAA, 0xFBAB, 0xFBAC, 0xFBAD), // heh doachashmee
            new(0x06C0, 0xFBA4, 0xFBA5, 0, 0), // heh with yeh above
            new(0x06C1, 0xFBA6, 0xFBA7, 0xFBA8, 0xFBA9), // heh goal
            new(0x06C5, 0xFBE0, 0xFBE1, 0, 0), // kirghiz oe
            new(0x06C6, 0xFBD9, 0xFBDA, 0, 0), // oe
            new(0x06C7, 0xFBD7, 0xFBD8, 0, 0), // u
            new(0x06C8, 0xFBDB, 0xFBDC, 0, 0), // yu
            new(0x06C9, 0xFBE2, 0xFBE3, 0, 0), // kirghiz yu
            new(0x06CB, 0xFBDE, 0xFBDF, 0, 0), // ve
            new(0x06CC, 0xFBFC, 0xFBFD, 0xFBFE, 0xFBFF), // farsi yeh
            new(0x06D0, 0xFBE4, 0xFBE5, 0xFBE6, 0xFBE7), // e
            new(0x06D2, 0xFBAE, 0xFBAF, 0, 0), // yeh barree
            new(0x06D3, 0xFBB0, 0xFBB1, 0, 0), // yeh barree with hamza above
        ];
        var map = new Dictionary<char, Forms>(forms.Length);
        foreach (var f in forms)
            map.Add(f.Letter, f);
        return map;
    }

    public readonly record struct Forms(char Letter, char Isolated, char Final, char Initial, char Medial)
    {
        public Forms(int letter, int isolated, int final, int initial, int medial)
            : this((char)letter, (char)isolated, (char)final, (char)initial, (char)medial)
        {
        }
    }
}
