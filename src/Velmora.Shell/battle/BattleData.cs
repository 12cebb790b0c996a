/// <summary>
/// Where the battle reads its unit tables and constants: the game's CSV cache and <see cref="BattleConst"/>.
/// Tests and the benchmark put fixed tables here, so a battle's input is exactly what they give.
/// </summary>
internal static class BattleData
{
    public static Func<string, CsvTable?> GetTable { get; set; } = CsvTable.GetTable;

    /// <summary>A constant as a float; an absent one is 0.</summary>
    public static Func<string, float> GetFloat { get; set; } = BattleConst.GetFloat;

    /// <summary>A constant as an integer; an absent one is 0.</summary>
    public static Func<string, int> GetInt { get; set; } = BattleConst.GetInt;
}
