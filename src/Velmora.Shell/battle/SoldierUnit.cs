/// <summary>Soldiers of one "Soldier.csv" type: they move, fight and die with their group.</summary>
public sealed class SoldierUnit : BattleUnit, ICountedUnit
{
    /// <summary>The group's hit-point multiplier, set when the battle starts.</summary>
    public float hp_add = 1f;
    /// <summary>Fractional count kept by the running simulation; <see cref="BattleUnit.count"/> changes only at the end.</summary>
    public double simu_count;
    /// <summary>Simulated hit points per soldier.</summary>
    public int simu_perHP;

    private readonly SoldierStats _stats;

    public SoldierUnit(int unitType, int count)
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
