/// <summary>Points the battle's tables and constants somewhere else until disposed, then puts the old ones back.</summary>
internal sealed class BattleDataScope : IDisposable
{
    private readonly Func<string, CsvTable?> _table = BattleData.GetTable;
    private readonly Func<string, float> _float = BattleData.GetFloat;
    private readonly Func<string, int> _int = BattleData.GetInt;

    public BattleDataScope(Func<string, CsvTable?> table, Func<string, float> getFloat, Func<string, int> getInt)
    {
        BattleData.GetTable = table;
        BattleData.GetFloat = getFloat;
        BattleData.GetInt = getInt;
    }

    public void Dispose()
    {
        BattleData.GetTable = _table;
        BattleData.GetFloat = _float;
        BattleData.GetInt = _int;
    }
}
