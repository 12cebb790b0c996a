using System.Globalization;

/// <summary>
/// The typed constants of "Const.csv" (key in c1, value in c2), read once on first use: an integer, a
/// float, no value (an empty cell) or the text itself. The battle reads them through
/// <see cref="GetFloat"/> and <see cref="GetInt"/>, where an absent constant is 0.
/// </summary>
public static class BattleConst
{
    public const string ConstFileName = "Const.csv";

    private const int KeyColumn = 1;
    private const int ValueColumn = 2;

    public static LuaFunction? __Hotfix0_GetValue;
    public static LuaFunction? __Hotfix0_GetFloat;
    public static LuaFunction? __Hotfix0_GetInt;
    public static LuaFunction? __Hotfix0_InitConstDatas;

    private static Dictionary<string, object?>? battleConstDic;

    /// <summary>The constant stored under <paramref name="strID"/>: a boxed int or float, a text, or null (absent or empty).</summary>
    public static object? GetValue(string strID)
    {
        if (Hotfix.TryInvoke(__Hotfix0_GetValue, out object? overridden, strID))
            return overridden;
        if (battleConstDic is null)
            InitConstDatas();
        return strID is not null && battleConstDic!.TryGetValue(strID, out var value) ? value : null;
    }

    /// <summary>The constant as a float: no value is 0, a number converts, a text is parsed (0 with a warning when it is no number).</summary>
    public static float GetFloat(string strID)
    {
        if (Hotfix.TryInvoke(__Hotfix0_GetFloat, out float overridden, strID))
            return overridden;
        return Convert(strID, GetValue(strID), System.Convert.ToSingle);
    }

    /// <summary>The constant as an integer, converted as <see cref="GetFloat"/> (a float rounds to the nearest, ties to even).</summary>
    public static int GetInt(string strID)
    {
        if (Hotfix.TryInvoke(__Hotfix0_GetInt, out int overridden, strID))
            return overridden;
        return Convert(strID, GetValue(strID), System.Convert.ToInt32);
    }

    /// <summary>(Re)builds the constants from "Const.csv"; the first row of a key wins. Without the table every key is absent.</summary>
    public static void InitConstDatas()
    {
        if (Hotfix.TryInvoke(__Hotfix0_InitConstDatas))
            return;
        var constants = new Dictionary<string, object?>(StringComparer.Ordinal);
        battleConstDic = constants;
        var table = CsvTable.GetTable(ConstFileName);
        if (table is null)
            return;
        foreach (var row in table.Rows)
        {
            var key = row[KeyColumn];
            var text = row[ValueColumn];
            if (key is null || text is null)
            {
                Log.Warning(ConstFileName + " row " + row.Index.ToString(CultureInfo.InvariantCulture) + " (id " + row[0] + ") has no key and value columns; skipped");
                continue;
            }
            if (!constants.TryAdd(key, Parse(text)))
                Log.Warning(ConstFileName + " row " + row.Index.ToString(CultureInfo.InvariantCulture) + " (id " + row[0] + ") repeats the key \"" + key + "\"; the first value is kept");
        }
    }

    /// <summary>Forgets the constants, so the next read loads them again; for tests and the dev switch's reload.</summary>
    internal static void Clear() => battleConstDic = null;

    private static object? Parse(string text)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int integer))
            return integer;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float number))
            return number;
        return text.Length == 0 ? null : text;
    }

    private static T Convert<T>(string strID, object? value, Func<object?, IFormatProvider, T> convert) where T : struct
    {
        try
        {
            return convert(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            Log.Warning(ConstFileName + ": the constant \"" + strID + "\" = \"" + value + "\" is not a number; read as 0");
            return default;
        }
    }
}
