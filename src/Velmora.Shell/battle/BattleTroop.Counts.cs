/// <summary>Totals over the troop's groups.</summary>
public sealed partial class BattleTroop
{
    /// <summary>Soldiers of the living field groups (slots 0..15).</summary>
    public int GetTotalSoldierNum()
    {
        int total = 0;
        for (int i = 0; i < FieldSlotCount; i++)
        {
            if (groups[i] is { } group && group.IsAlive())
                total += group.soldier_num;
        }
        return total;
    }

    /// <summary>Soldiers of the living field groups as the running simulation counts them.</summary>
    public int GetSimiTotalSoliderNum()
    {
        int total = 0;
        for (int i = 0; i < FieldSlotCount; i++)
        {
            if (groups[i] is { } group && group.IsAlive())
                total += group.GetSimiTotalNum();
        }
        return total;
    }

    public double GetTotalSoldierHP() => SumOverStanding(static group => group.hp);

    public double GetTotalSoldierAtk() => SumOverStanding(static group => group.attack);

    public double GetTotalSoldierDef() => SumOverStanding(static group => group.defence);

    // over every slot whose group is not dead: field, wall and traps
    private double SumOverStanding(Func<BattleGroup, double> value)
    {
        double total = 0;
        foreach (var group in groups)
        {
            if (group is not null && !group.IsDead)
                total += value(group);
        }
        return total;
    }

    /// <summary>False as soon as a field group that is not dead and has soldiers is of another type.</summary>
    public bool IsOnlyOneTypeSoldierLeft(int groupType)
    {
        for (int i = 0; i < FieldSlotCount; i++)
        {
            if (groups[i] is { } group && !group.IsDead && group.groupType != groupType && group.soldier_num > 0)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Kinds of trap standing with soldiers in slots 17..22: the wall-mounted groups of 17..20 count as one
    /// kind together (and each adds 1 to <paramref name="bowNum"/>), 21 and 22 one kind each.
    /// </summary>
    public int GetTrapTypeNum(ref int bowNum)
    {
        int kinds = 0;
        bool anyBow = false;
        for (int k = 0; k < TrapSlotCount; k++)
        {
            var group = groups[FirstTrapSlot + k];
            if (group is null || group.IsDead || group.soldier_num <= 0)
                continue;
            if (k < BowSlotCount)
            {
                bowNum++;
                anyBow = true;
            }
            else
            {
                kinds++;
            }
        }
        return anyBow ? kinds + 1 : kinds;
    }

    /// <summary>
    /// The field phase removes the traps: each costs the morale its soldiers brought, and the wall's point goes
    /// with the wall.
    /// </summary>
    public void SubTrapAndTrapMorale()
    {
        for (int k = 0; k < TrapSlotCount; k++)
        {
            var group = groups[FirstTrapSlot + k];
            if (group is null)
                continue;
            // a trap without soldiers has no per-soldier hit points and brought no morale
            if (group.hpPerSoldier > 0)
                morale = Math.Max(0, morale - Math.Ceiling(Math.Max(0, group.hp + group.totalHPLose) / group.hpPerSoldier));
            group.state = BattleGroupState.Dead;
        }
        if (HasDefendingWall)
            morale = Math.Max(0, morale - 1);
    }

    /// <summary>The band of <see cref="morale_rate"/>, 1..11.</summary>
    public int GetSoldierNumRateType()
    {
        double rate = morale_rate;
        if (rate < 1)
            return 1;
        if (rate == 1)
            return 2;
        ReadOnlySpan<double> upperBounds = [1.2, 1.5, 1.8, 2, 2.5, 3, 3.5, 4];
        for (int band = 0; band < upperBounds.Length; band++)
        {
            if (rate <= upperBounds[band])
                return band + 3;
        }
        return 11;
    }

    public float GetTechEffect(int id) => Lookup(techAdd, id);

    public float GetReduceTechEffect(int id) => Lookup(techReduce, id);

    public void AddTechEffect(int id, float value) => Store(ref techAdd, id, value);

    public void AddReduceTechEffect(int id, float value) => Store(ref techReduce, id, value);

    private static float Lookup(Dictionary<int, float>? map, int id) =>
        map is not null && map.TryGetValue(id, out float value) ? value : 0f;

    private static void Store(ref Dictionary<int, float>? map, int id, float value)
    {
        if (value == 0f)
            return;
        map ??= [];
        map[id] = value;
    }
}
