/*
 * Turns the process's locale variables into one engine language. FromEnvironment picks the first
 * variable that has text and hands it to FromLocale, which strips codeset and modifier, splits off
 * the language code and looks it up in a fixed table. Chinese bypasses the table, because its
 * second part decides between the simplified, traditional and generic values. Nothing is cached,
 * so each call reads the environment again.
 */
namespace Velmora.Engine;

/// <summary>
/// Reads the user's interface language from the POSIX locale variables (LC_ALL, then LC_MESSAGES, then
/// LANG), e.g. "zh_CN.UTF-8" or "fr_FR". Chinese is told apart by region or script: mainland and
/// Singapore are simplified, Taiwan, Hong Kong and Macau traditional.
/// </summary>
internal static class SystemLanguageReader
{
    /// <summary>
    /// Order is precedence: the first one with text wins.
    /// </summary>
    private static readonly string[] s_variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>
    /// Several codes may share a language, as nb, nn and no do. There is no "zh" entry because
    /// FromLocale handles that code before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> s_byCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>
    /// The first non-empty variable settles the result even when it names no known language:
    /// LC_ALL=C with LANG=fr_FR gives Unknown, not French.
    /// </summary>
    public static SystemLanguage FromEnvironment()
    {
        foreach (var variable in s_variables)
        {
            var locale = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(locale))
                return FromLocale(locale);
        }
        return SystemLanguage.Unknown;
    }

    /// <summary>"language[_REGION][.codeset][@modifier]"; "C" and "POSIX" name no language.</summary>
    public static SystemLanguage FromLocale(string locale)
    {
        // "sr_RS@latin" is cut to "sr_RS" and then split into "sr" and "RS". Splitting on '-' as
        // well accepts tags such as "zh-Hant".
        var name = locale.Split('.', '@')[0];
        var parts = name.Split('_', '-');
        var language = parts[0];
        // Only the second part is consulted, so "zh_Hant_HK" is decided by "Hant" and a bare "zh"
        // stays generic.
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
            return parts.Length < 2 ? SystemLanguage.Chinese : ChineseOf(parts[1]);
        return s_byCode.GetValueOrDefault(language, SystemLanguage.Unknown);
    }

    /// <summary>
    /// Upper-casing lets "Hans" and "cn" match; any other region or script falls back to generic
    /// Chinese.
    /// </summary>
    private static SystemLanguage ChineseOf(string regionOrScript) => regionOrScript.ToUpperInvariant() switch
    {
        "CN" or "SG" or "HANS" => SystemLanguage.ChineseSimplified,
        "TW" or "HK" or "MO" or "HANT" => SystemLanguage.ChineseTraditional,
        _ => SystemLanguage.Chinese,
    };
}
