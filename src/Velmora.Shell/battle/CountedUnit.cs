/// <summary>
/// A unit counted in soldiers, of a "Soldier.csv" type: <see cref="SoldierUnit"/> and <see cref="TrapUnit"/>,
/// which follow the same rules. It adds to its group's statistics, absorbs the group's hits during the battle
/// (<see cref="simu_count"/> falls) and turns its share of the loss into fewer soldiers at the end
/// (<see cref="BattleUnit.count"/> falls).
/// </summary>
public abstract class CountedUnit : BattleUnit
{
    internal const string HpRatioKey = "hp_ratio";

    /// <summary>The group's hit-point multiplier, set when the battle starts.</summary>
    public float hp_add = 1f;
    /// <summary>Fractional count kept by the running simulation.</summary>
    public double simu_count;
    /// <summary>Simulated hit points per soldier: (1 + "hp_ratio") × table hit points, single precision, truncated.</summary>
    public int simu_perHP;

    protected CountedUnit(int unitType, int count)
    {
        this.unitType = unitType;
        this.count = count;
        simu_count = count;
        Stats = SoldierStats.Read(unitType);
        HpFactor = 1f + BattleData.GetFloat(HpRatioKey);
        simu_perHP = (int)(HpFactor * Stats.Hp);
    }

    internal SoldierStats Stats { get; }

    /// <summary>1 + "hp_ratio", read again when the battle starts, so its end reads no constant.</summary>
    internal float HpFactor { get; set; }

    /// <summary>Absorbs what the simulated soldiers can of <paramref name="hit"/> and returns the rest.</summary>
    public double OnSimuHit(double hit)
    {
        float per = simu_perHP * hp_add;
        // soldiers without hit points absorb nothing (and must not divide by zero)
        if (per <= 0f)
            return hit;
        double all = simu_count * per;
        double taken = Math.Min(hit, all);
        simu_count = (all - taken) / per;
        return hit - taken;
    }

    /// <summary>
    /// Turns a share of the group's hit-point loss into lost soldiers and returns the part left for the next
    /// unit. A remainder below 0.01 of a soldier counts as none; any other remainder as a whole soldier.
    /// </summary>
    public double CalculateLose(double totalLoseHP)
    {
        double per = Stats.Hp * (double)hp_add * HpFactor;
        if (per <= 0)
            return totalLoseHP;
        double all = per * count;
        double taken = Math.Min(totalLoseHP, all);
        double remaining = (all - taken) / per;
        count = remaining < 0.01 ? 0 : (int)Math.Ceiling(remaining);
        return totalLoseHP - taken;
    }
}
