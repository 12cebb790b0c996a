/// <summary>The arithmetic that soldier and trap units share.</summary>
internal static class CountedUnit
{
    public const string HpRatioKey = "hp_ratio";

    /// <summary>Simulated hit points per soldier: (1 + "hp_ratio") × table hit points, single precision, truncated.</summary>
    public static int SimuPerHP(int tableHp) => (int)((1f + BattleData.GetFloat(HpRatioKey)) * tableHp);

    /// <summary>Absorbs what the simulated soldiers can of <paramref name="hit"/> and returns the rest.</summary>
    public static double OnSimuHit(ref double simuCount, int simuPerHP, float hpAdd, double hit)
    {
        float per = simuPerHP * hpAdd;
        // soldiers without hit points absorb nothing (and must not divide by zero)
        if (per <= 0f)
            return hit;
        double all = simuCount * per;
        double taken = Math.Min(hit, all);
        simuCount = (all - taken) / per;
        return hit - taken;
    }

    /// <summary>
    /// Turns a share of the group's hit-point loss into lost soldiers and returns the part left for the next
    /// unit. A remainder below 0.01 of a soldier counts as none; any other remainder as a whole soldier.
    /// </summary>
    public static double CalculateLose(ref int count, int tableHp, float hpAdd, double totalLoseHP)
    {
        double per = tableHp * (double)hpAdd * (1f + BattleData.GetFloat(HpRatioKey));
        if (per <= 0)
            return totalLoseHP;
        double all = per * count;
        double taken = Math.Min(totalLoseHP, all);
        double remaining = (all - taken) / per;
        count = remaining < 0.01 ? 0 : (int)Math.Ceiling(remaining);
        return totalLoseHP - taken;
    }
}
