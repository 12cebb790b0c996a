namespace Velmora.BattleCheck;

/// <summary>
/// A battle's state row (<see cref="BattleStateLayout"/>) after StartSimulate and after every Update, to
/// its end: what one run or one build made of an input.
/// </summary>
public sealed class BattleTrace
{
    private readonly ulong[] _values;

    public BattleTrace(int layoutVersion, int fieldCount, ulong[] values)
    {
        if (fieldCount <= 0 || values.Length % fieldCount != 0)
            throw new ArgumentException($"{values.Length} values are no whole rows of {fieldCount}", nameof(values));
        LayoutVersion = layoutVersion;
        FieldCount = fieldCount;
        _values = values;
    }

    public int LayoutVersion { get; }

    public int FieldCount { get; }

    /// <summary>Rows: the start, then one per Update.</summary>
    public int StepCount => _values.Length / FieldCount;

    public ReadOnlySpan<ulong> Row(int step) => _values.AsSpan(step * FieldCount, FieldCount);

    internal ReadOnlySpan<ulong> Values => _values;

    /// <summary>The frame of a row (the battle's frame count then).</summary>
    public int Frame(int step) => (int)(uint)Row(step)[0];

    public ulong Hash(int step) => BattleStateLayout.Hash(Row(step));

    /// <summary>The hash of the last row: the battle's final state.</summary>
    public ulong FinalHash => Hash(StepCount - 1);

    /// <summary>
    /// Runs the input to its end (at most <paramref name="maxUpdates"/> Updates). <paramref name="beforeUpdate"/>,
    /// when given, sees the battle before each Update with that Update's number (1 for the first).
    /// </summary>
    public static BattleTrace Record(BattleInput input, Action<Battle, int>? beforeUpdate = null, int maxUpdates = Battle.MaxFrame)
    {
        using var data = input.UseData();
        var battle = input.CreateBattle();
        battle.StartSimulate();
        var values = new List<ulong>();
        var row = new ulong[BattleStateLayout.FieldCount];
        Append(battle, row, values);
        for (int update = 1; update <= maxUpdates && !battle.IsBattleFinish(); update++)
        {
            beforeUpdate?.Invoke(battle, update);
            battle.Update();
            Append(battle, row, values);
        }
        return new BattleTrace(BattleStateLayout.Version, BattleStateLayout.FieldCount, values.ToArray());
    }

    private static void Append(Battle battle, ulong[] row, List<ulong> values)
    {
        BattleStateLayout.Capture(battle, row);
        values.AddRange(row);
    }
}
