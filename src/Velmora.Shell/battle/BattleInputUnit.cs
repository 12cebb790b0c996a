/// <summary>
/// A unit of a <see cref="BattleInputGroup"/>: its kind ("soldier", "trap" or "hero"), table row and
/// count, and the values it holds beyond them, which are put back after the unit is made from its row.
/// </summary>
public sealed record BattleInputUnit
{
    public const string SoldierKind = "soldier";
    public const string TrapKind = "trap";
    public const string HeroKind = "hero";

    public required string Kind { get; init; }
    public int UnitType { get; init; }
    public int Count { get; init; }
    public float? HpAdd { get; init; }
    public double? SimuCount { get; init; }
    public int? SimuPerHP { get; init; }
    public int? Stage { get; init; }
    public bool? IsLord { get; init; }
    public int? SkillCDMax { get; init; }
    public int? CdCount { get; init; }

    public static BattleInputUnit Capture(BattleUnit unit) => unit switch
    {
        HeroUnit hero => new BattleInputUnit
        {
            Kind = HeroKind, UnitType = hero.unitType, Count = hero.count,
            Stage = hero.stage, IsLord = hero.isLord, SkillCDMax = hero.SkillCDMax, CdCount = hero.cdCount,
        },
        CountedUnit counted => new BattleInputUnit
        {
            Kind = counted is TrapUnit ? TrapKind : SoldierKind, UnitType = counted.unitType, Count = counted.count,
            HpAdd = counted.hp_add, SimuCount = counted.simu_count, SimuPerHP = counted.simu_perHP,
        },
        _ => throw new NotSupportedException($"a battle unit of kind {unit.GetType().Name} can't be recorded"),
    };

    public BattleUnit Create()
    {
        switch (Kind)
        {
            case HeroKind:
                return new HeroUnit(UnitType, Stage ?? 1, IsLord ?? false)
                {
                    count = Count,
                    // the stage as it was, even one the scripts set outside the clamp
                    stage = Stage ?? 1,
                    SkillCDMax = SkillCDMax ?? 0,
                    cdCount = CdCount ?? 0,
                };
            case SoldierKind:
            case TrapKind:
                CountedUnit counted = Kind == TrapKind ? new TrapUnit(UnitType, Count) : new SoldierUnit(UnitType, Count);
                counted.hp_add = HpAdd ?? counted.hp_add;
                counted.simu_count = SimuCount ?? counted.simu_count;
                counted.simu_perHP = SimuPerHP ?? counted.simu_perHP;
                return counted;
            default:
                throw new InvalidDataException($"a unit of the battle input is of kind \"{Kind}\"; the kinds are soldier, trap and hero");
        }
    }
}
