using System.Globalization;
using Velmora.Engine;

public sealed partial class AssetLoad
{
    private const string UserSettingsFile = "/dat/user.dat";
    private const string DeviceSettingsFile = "/dat/device.dat";
    private const string LanguageKey = "choiceLan";
    private const string MusicKey = "openMusic";
    private const string Untranslated = "/";

    /// <summary>
    /// The column of the device language (Chinese 1, French 3, any other 2), unless "choiceLan" in the
    /// player's settings names another; a column without the first text falls back to the device's.
    /// </summary>
    private void SetLanguage()
    {
        int system = Application.SystemLanguage switch
        {
            SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => LocalizationMgr.ChineseColumn,
            SystemLanguage.French => LocalizationMgr.FrenchColumn,
            _ => LocalizationMgr.EnglishColumn,
        };
        m_languageIndex = system;
        // a value that is no number leaves the device language
        if (FirstValue(UserSettingsFile, LanguageKey, exactPairs: false) is { } chosen
            && int.TryParse(chosen, NumberStyles.Integer, CultureInfo.InvariantCulture, out int column))
            m_languageIndex = column;
        var first = m_assetLoadInfo?.GetValue(1, m_languageIndex);
        if (first is null || first == Untranslated)
            m_languageIndex = system;
    }

    /// <summary>"openMusic" in the device settings switches the music; without it, or with a value other than true or false, it stays on.</summary>
    private void SetMusicOpen()
    {
        if (FirstValue(DeviceSettingsFile, MusicKey, exactPairs: true) is { } value && bool.TryParse(value, out bool open))
            isOpenMusic = open;
    }

    /// <summary>
    /// The value of the first "key:value" piece of the comma-separated settings file whose key is
    /// <paramref name="key"/>; with <paramref name="exactPairs"/> only pieces of exactly two parts count.
    /// </summary>
    private static string? FirstValue(string file, string key, bool exactPairs)
    {
        var path = Application.PersistentDataPath + file;
        if (!File.Exists(path))
            return null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException)
        {
            return null;
        }
        foreach (var piece in text.Split(','))
        {
            var parts = piece.Split(':');
            if (exactPairs ? parts.Length != 2 : parts.Length < 2)
                continue;
            if (parts[0] == key)
                return parts[1];
        }
        return null;
    }
}
