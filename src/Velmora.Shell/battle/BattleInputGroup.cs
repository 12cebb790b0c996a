/// <summary>A group of a <see cref="BattleInputTroop"/>: its slot, type, every value the scripts may have set and its units.</summary>
public sealed record BattleInputGroup
{
    /// <summary>
    /// Index into the troop's groups. Create here doesn't use it; BattleInputTroop.Create checks
    /// its range and places the group by it.
    /// </summary>
    public int Slot { get; init; }
    public int GroupType { get; init; }
    /// <summary>
    /// Holds x, y, z in that order. The length is not checked when set, only in Create.
    /// </summary>
    public float[] Pos
    {
        get => _pos;
        // a file without the member reads as none: the origin
        init => _pos = value ?? [0, 0, 0];
    }

    public double Hp { get; init; }
    public int SoldierNum { get; init; }
    public double TotalHPLose { get; init; }
    public double Attack { get; init; }
    public double Defence { get; init; }
    public float AttackRange { get; init; }
    public float MoveSpeed { get; init; }
    public int AttackCDMax { get; init; }
    public int AttackCD { get; init; }
    public double LastHit { get; init; }
    public int State { get; init; }
    public List<BattleInputUnit> Units
    {
        get => _units;
        // A null list becomes an empty one, so Create can loop over it without a check.
        init => _units = value ?? [];
    }

    private readonly float[] _pos = [0, 0, 0];
    private readonly List<BattleInputUnit> _units = [];

    /// <summary>
    /// Copies the group's values as they are now and turns each unit into its own record, so later
    /// battle frames don't alter the capture. A unit that is neither a hero nor a counted unit
    /// makes it throw.
    /// </summary>
    public static BattleInputGroup Capture(int slot, BattleGroup group) => new()
    {
        Slot = slot,
        GroupType = group.groupType,
        Pos = [group.pos.x, group.pos.y, group.pos.z],
        Hp = group.hp,
        SoldierNum = group.soldier_num,
        TotalHPLose = group.totalHPLose,
        Attack = group.attack,
        Defence = group.defence,
        AttackRange = group.attackRange,
        MoveSpeed = group.moveSpeed,
        AttackCDMax = group.attckCDMax,
        AttackCD = group.attackCD,
        LastHit = group.lastHit,
        State = group.state,
        Units = group.battleUnits.Select(BattleInputUnit.Capture).ToList(),
    };

    public BattleGroup Create()
    {
        // Checked before the three indexed reads below: a list of 2 numbers is reported with its
        // slot instead of failing on Pos[2].
        if (Pos.Length != 3)
            throw new InvalidDataException($"the group in slot {Slot} has a position of {Pos.Length} numbers, not 3");
        // The initializer runs after the constructor, so the recorded values replace whatever it
        // set for these members.
        var group = new BattleGroup(GroupType)
        {
            hp = Hp,
            soldier_num = SoldierNum,
            totalHPLose = TotalHPLose,
            attack = Attack,
            defence = Defence,
            attackRange = AttackRange,
            moveSpeed = MoveSpeed,
            attckCDMax = AttackCDMax,
            attackCD = AttackCD,
            lastHit = LastHit,
            state = State,
        };
        group.pos.Set(Pos[0], Pos[1], Pos[2]);
        // Units are rebuilt in their recorded order; one of an unknown kind throws and no group is
        // returned.
        foreach (var unit in Units)
            group.AddBattleUnit(unit.Create());
        return group;
    }
}
