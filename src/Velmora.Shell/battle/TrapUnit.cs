/// <summary>Traps of one "Soldier.csv" type: counted and hit like soldiers, but they never move (a group's move speed comes from its soldiers only).</summary>
public sealed class TrapUnit : BattleUnit, ICountedUnit
{
    /// <summary>The group's hit-point multiplier, set when the battle starts.</summary>
    public float hp_add = 1f;
    /// <summary>Fractional count kept by the running simulation; <see cref="BattleUnit.count"/> changes only at the end.</summary>
    public double simu_count;
    /// <summary>Simulated hit points per soldier.</summary>
    public int simu_perHP;

    private readonly SoldierStats _stats;

    public TrapUnit(int unitType, int count)
    {
        this.unitType = unitType;
        this.count = count;
        simu_count = count;
        _stats = SoldierStats.Read(unitType);
        simu_perHP = CountedUnit.SimuPerHP(_stats.Hp);
    }

    SoldierStats ICountedUnit.Stats => _stats;

    int ICountedUnit.Count => count;

    double ICountedUnit.SimuCount => simu_count;

    void ICountedUnit.SetHpAdd(float hpAdd) => hp_add = hpAdd;

    public double CalculateLose(double totalLoseHP) => CountedUnit.CalculateLose(ref count, _stats.Hp, hp_add, totalLoseHP);

    public double OnSimuHit(double hit) => CountedUnit.OnSimuHit(ref simu_count, simu_perHP, hp_add, hit);
}
