/// <summary>
/// One side of a battle: 23 group slots (0..15 the 4 × 4 field grid, row 0 in front; 16 the wall; 17..20 the
/// wall-mounted groups; 21, 22 two further traps), its morale and its technology bonuses.
/// </summary>
public sealed partial class BattleTroop
{
    public const int SlotCount = 23;
    public const int FieldSlotCount = 16;
    public const int WallSlot = 16;
    public const int FirstTrapSlot = 17;
    /// <summary>Slots 17..22.</summary>
    public const int TrapSlotCount = 6;
    /// <summary>Slots 17..20, which count as one kind of trap.</summary>
    public const int BowSlotCount = 4;

    public readonly BattleGroup?[] groups = new BattleGroup?[SlotCount];
    /// <summary>0 attacker, 1 defender; set by the <see cref="Battle"/> constructor.</summary>
    public int attackType;
    /// <summary>Formation 0..5 (<see cref="Battle.SetPositionWithFormation"/>).</summary>
    public byte formationType;
    public double morale;
    /// <summary>Morale lost per soldier lost.</summary>
    public float morale_rate = 1f;
    /// <summary>Morale at the start of the battle.</summary>
    public double oldMorale;
    /// <summary>The side's own bonuses by effect id.</summary>
    public Dictionary<int, float>? techAdd;
    /// <summary>Reductions the side applies to its enemy, by effect id.</summary>
    public Dictionary<int, float>? techReduce;

    public void SetGroup(BattleGroup? bg, int id) => groups[id] = bg;

    public BattleGroup? GetGroup(int id) => groups[id];

    public BattleGroup? GetWall() => groups[WallSlot];

    internal bool IsDefender => attackType == 1;

    /// <summary>
    /// The enemy group to aim at from <paramref name="src"/> on this troop: the wall while it stands, else the
    /// nearest field group that is not dead (the lower slot on equal distances). Traps are never chosen.
    /// </summary>
    public BattleGroup? FindClosestGroup(BVector src)
    {
        var wall = GetWall();
        if (wall is not null && !wall.IsDead && wall.hp > 0)
            return wall;
        BattleGroup? closest = null;
        float closestDistance = float.PositiveInfinity;
        for (int i = 0; i < FieldSlotCount; i++)
        {
            var group = groups[i];
            if (group is null || group.IsDead)
                continue;
            float distance = BVector.GetDistanceWithNoRedical(src, group.pos);
            if (closest is null || distance < closestDistance)
            {
                closest = group;
                closestDistance = distance;
            }
        }
        return closest;
    }

    /// <summary>The troop's record as it enters the battle: heroes, soldier counts by type, the wall.</summary>
    public TroopRecode ToTroopRecode()
    {
        var record = new TroopRecode();
        foreach (var group in groups)
        {
            if (group is null)
                continue;
            foreach (var unit in group.battleUnits)
            {
                if (unit is HeroUnit)
                {
                    record.heros.Add(new HeroRecorde(unit.unitType));
                }
                else if (record.GetSoldierRecode(unit.unitType) is { } soldiers)
                {
                    soldiers.num += unit.count;
                }
                else
                {
                    record.soldiers.Add(new SoldierRecode(unit.unitType, unit.count));
                }
            }
        }
        var wall = GetWall();
        record.hasWall = attackType != 0 && wall is not null;
        record.wallHP = record.totalWallHP = wall is null ? 0 : (long)wall.hp;
        return record;
    }

    /// <summary>Readies every group for the battle and builds the starting morale from their soldiers.</summary>
    public void PerpareBattle(Battle battle)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            var group = groups[i];
            if (group is null)
                continue;
            group.bt = this;
            group.id = i;
            group.InitState(battle);
            morale += group.soldier_num;
        }
        // a standing wall is worth one point of the defender's morale
        if (HasDefendingWall)
            morale += 1;
        oldMorale = morale;
    }

    private bool HasDefendingWall => GetWall() is not null && IsDefender;

    // The four passes below skip what would do nothing: a dead group takes no state update and its behaviour
    // neither moves nor attacks, walls and traps never move, and soldiers act only while attacking. The battle
    // calls them every step.

    public void UpdateState(Battle battle)
    {
        foreach (var group in groups)
        {
            if (group is { IsDead: false })
                group.UpdateState(battle);
        }
    }

    public void UpdateMove(Battle battle)
    {
        foreach (var group in groups)
        {
            if (group is { IsDead: false, ai: { Chases: true } ai })
                ai.UpdateMove(battle);
        }
    }

    public void CheckMoveAction(Battle battle)
    {
        foreach (var group in groups)
        {
            // the reach test can only make a group attacking: one that already is has nothing to test
            if (group is { IsDead: false, ai: { Chases: true } ai } && group.state != BattleGroupState.Attacking)
                ai.CheckMove(battle);
        }
    }

    public void UpdateAction(Battle battle)
    {
        foreach (var group in groups)
        {
            if (group is { IsDead: false, ai: { } ai } && (group.state == BattleGroupState.Attacking || !ai.Chases))
                ai.UpdateAction(battle);
        }
    }
}
