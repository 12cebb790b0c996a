namespace Velmora.Shell.Tests.battle;

/// <summary>
/// Gives the battle fixed unit tables and constants for one test (CSV text parsed by <see cref="CsvTable"/>);
/// the game's sources come back on dispose.
/// </summary>
internal sealed class BattleTables : IDisposable
{
    private readonly BattleDataScope _scope;

    private BattleTables(IReadOnlyDictionary<string, CsvTable> tables, IReadOnlyDictionary<string, double> constants) =>
        _scope = new BattleDataScope(
            name => tables.GetValueOrDefault(name),
            key => constants.TryGetValue(key, out double value) ? (float)value : 0f,
            key => constants.TryGetValue(key, out double value) ? (int)value : 0);

    /// <summary>
    /// Soldier rows: id, group type, attack, defence, hit points, move speed, range, cooldown. Hero rows: id,
    /// skill cooldown. Constants not given read 0.
    /// </summary>
    public static BattleTables Use(string[] soldierRows, string[] heroRows, IReadOnlyDictionary<string, double> constants)
    {
        var soldiers = Csv("id,name,groupType,attack,defence,hp,moveSpeed,attackRange,attackCD",
            soldierRows.Select(row => row.Insert(row.IndexOf(','), ",unit")));
        var heroes = Csv("id,name,skill,quality,leads,skillCD", heroRows.Select(row => row.Insert(row.IndexOf(','), ",hero,skill,1,1")));
        return new BattleTables(new Dictionary<string, CsvTable> { [SoldierStats.TableName] = soldiers, [HeroUnit.TableName] = heroes }, constants);
    }

    /// <summary>The demo game's tables from content/csv.</summary>
    public static BattleTables UseDemo()
    {
        var tables = DemoBattle.LoadTables();
        return new BattleTables(tables, DemoBattle.Constants(tables[BattleConst.ConstFileName]));
    }

    private static CsvTable Csv(string header, IEnumerable<string> rows) =>
        CsvTable.GetAssetLoadCsv(string.Concat(rows.Prepend(header).Select(line => line + "\r\n")));

    public void Dispose() => _scope.Dispose();
}
