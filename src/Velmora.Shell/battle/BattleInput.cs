using System.Globalization;
using System.Text.Json;

/// <summary>
/// Everything a battle's outcome depends on, taken as it starts: both troops as the scripts built them
/// (groups by slot with their units and every value set on them), the fight type and speed, the constants
/// as the battle reads them and the unit tables' rows of the types that fight. Replaying it on any build
/// runs the same battle, which is how two runs or two builds are compared.
/// </summary>
public sealed record BattleInput
{
    /// <summary>The version of this form; a file of another one is refused.</summary>
    public const int CurrentFormat = 1;

    public int Format { get; init; } = CurrentFormat;
    public byte FightType { get; init; }
    public int SimulateSpeed { get; init; }
    public required BattleInputTroop Attacker { get; init; }
    public required BattleInputTroop Defender { get; init; }
    /// <summary>Every constant of "Const.csv" by key, as the battle reads it (float and integer).</summary>
    public Dictionary<string, BattleInputConstant> Constants
    {
        get => _constants;
        // a file without the member reads as none
        init => _constants = value ?? new(StringComparer.Ordinal);
    }

    /// <summary>The unit tables by file name: a header line, then the rows of the types that fight, ids ascending.</summary>
    public Dictionary<string, string[]> Tables
    {
        get => _tables;
        init => _tables = value ?? new(StringComparer.Ordinal);
    }

    private readonly Dictionary<string, BattleInputConstant> _constants = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> _tables = new(StringComparer.Ordinal);

    /// <summary>The input of a battle not started yet, with the tables and constants the battle reads now.</summary>
    public static BattleInput Capture(Battle battle)
    {
        if (battle.state != BattleState.Created)
            throw new InvalidOperationException("a battle's input is taken before StartSimulate");
        var troops = new[] { battle.bt1, battle.bt2 };
        return new BattleInput
        {
            FightType = battle.FightType,
            SimulateSpeed = battle.simulateSpeed,
            Attacker = BattleInputTroop.Capture(battle.bt1),
            Defender = BattleInputTroop.Capture(battle.bt2),
            Constants = CaptureConstants(),
            Tables = new Dictionary<string, string[]>(StringComparer.Ordinal)
            {
                [SoldierStats.TableName] = CaptureRows(SoldierStats.TableName, UnitTypes(troops, hero: false)),
                [HeroUnit.TableName] = CaptureRows(HeroUnit.TableName, UnitTypes(troops, hero: true)),
            },
        };
    }

    /// <summary>Reads an input written by <see cref="Write"/>; a malformed one fails with <see cref="InvalidDataException"/>.</summary>
    public static BattleInput Read(Stream stream)
    {
        BattleInput? input;
        try
        {
            input = JsonSerializer.Deserialize(stream, BattleInputJsonContext.Default.BattleInput);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("not a battle input: " + ex.Message, ex);
        }
        if (input is null)
            throw new InvalidDataException("not a battle input: the file holds null");
        if (input.Format != CurrentFormat)
            throw new InvalidDataException($"battle input format {input.Format}; this build reads {CurrentFormat}");
        return input;
    }

    public void Write(Stream stream) => JsonSerializer.Serialize(stream, this, BattleInputJsonContext.Default.BattleInput);

    /// <summary>
    /// Makes the battle reads its tables and constants from this input until the scope is disposed. Units
    /// read their table rows when made, so <see cref="CreateBattle"/> runs inside the scope, and so does the
    /// whole battle.
    /// </summary>
    public IDisposable UseData()
    {
        var tables = Tables.ToDictionary(pair => pair.Key, pair => Table(pair.Value), StringComparer.Ordinal);
        // the keys of the constants as a table of their own, so a battle of this input is taken again alike
        tables[BattleConst.ConstFileName] = Table(Constants.Keys
            .Select((key, row) => string.Create(CultureInfo.InvariantCulture, $"{row},{key},"))
            .Prepend("c0,c1,c2"));
        return new BattleDataScope(
            name => tables.GetValueOrDefault(name),
            key => Constants.TryGetValue(key, out var constant) ? constant.Float : 0f,
            key => Constants.TryGetValue(key, out var constant) ? constant.Int : 0);
    }

    /// <summary>A new battle of the two troops, not started; call inside <see cref="UseData"/>.</summary>
    public Battle CreateBattle() => new(Attacker.Create(), Defender.Create())
    {
        FightType = FightType,
        simulateSpeed = SimulateSpeed,
    };

    private static CsvTable Table(IEnumerable<string> lines) => CsvTable.GetAssetLoadCsv(string.Concat(lines.Select(line => line + "\r\n")));

    private static Dictionary<string, BattleInputConstant> CaptureConstants()
    {
        var constants = new Dictionary<string, BattleInputConstant>(StringComparer.Ordinal);
        if (BattleData.GetTable(BattleConst.ConstFileName) is not { } table)
            return constants;
        foreach (var row in table.Rows)
        {
            if (row[1] is { Length: > 0 } key && !constants.ContainsKey(key))
                constants[key] = new BattleInputConstant(BattleData.GetFloat(key), BattleData.GetInt(key));
        }
        return constants;
    }

    private static SortedSet<int> UnitTypes(BattleTroop[] troops, bool hero)
    {
        var types = new SortedSet<int>();
        foreach (var troop in troops)
        {
            foreach (var group in troop.groups)
            {
                foreach (var unit in group?.battleUnits ?? [])
                {
                    if (unit is HeroUnit == hero)
                        types.Add(unit.unitType);
                }
            }
        }
        return types;
    }

    private static string[] CaptureRows(string tableName, IEnumerable<int> ids)
    {
        var table = BattleData.GetTable(tableName);
        int columns = table?.Columns.Count ?? 0;
        var lines = new List<string> { string.Join(",", Enumerable.Range(0, columns).Select(c => "c" + c.ToString(CultureInfo.InvariantCulture))) };
        foreach (int id in ids)
        {
            if (table?.FindWithID(id) is { } row)
                lines.Add(row.ToString());
        }
        return lines.ToArray();
    }
}
