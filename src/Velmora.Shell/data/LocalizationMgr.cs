using System.Globalization;
using Velmora.Engine;

/// <summary>
/// The game's texts in the current language: "Localization.csv" holds one row per text id and one
/// column per language (1 Chinese, 2 English, 3 French; the text widgets treat 9 as Arabic). A cell
/// writes a comma as "?^" and a line break as a backslash and "n"; both are restored here. A text the
/// table does not have comes back as its id's digits.
/// </summary>
public sealed class LocalizationMgr : SceneSingleton<LocalizationMgr>
{
    public const string LocalizationFileName = "Localization.csv";

    public const int ChineseColumn = 1;
    public const int EnglishColumn = 2;
    public const int FrenchColumn = 3;

    /// <summary>The column of the current language.</summary>
    public int currentLanguageHeadIndex = ChineseColumn;

    /// <summary>Chooses the column from the device language; any language without a column keeps the current one.</summary>
    public void Initialize()
    {
        switch (Application.SystemLanguage)
        {
            case SystemLanguage.Chinese or SystemLanguage.ChineseSimplified:
                currentLanguageHeadIndex = ChineseColumn;
                break;
            case SystemLanguage.English:
                currentLanguageHeadIndex = EnglishColumn;
                break;
            case SystemLanguage.French:
                currentLanguageHeadIndex = FrenchColumn;
                break;
        }
    }

    public void TestSetCurrentLanguage(int langIndex) => currentLanguageHeadIndex = langIndex;

    public string GetString(int id)
    {
        var value = CsvTable.GetTable(LocalizationFileName)?.GetValue(id, currentLanguageHeadIndex);
        return value is null ? id.ToString(CultureInfo.InvariantCulture) : Restore(value);
    }

    /// <summary>The engine's name of the device language ("ChineseSimplified", "English", …).</summary>
    public static string GetCurrentLanguage() => Application.SystemLanguage.ToString();

    /// <summary>Puts back the line breaks and commas a cell cannot hold; the update screen's texts use the same escapes.</summary>
    public static string Restore(string cell) => cell.Replace("\\n", "\n", StringComparison.Ordinal).Replace("?^", ",", StringComparison.Ordinal);
}
