/// <summary>
/// The constants every hit reads (restraint factors by type pair, hero skill ratios by stage), taken once per
/// battle so a hit costs an array read instead of a constant lookup.
/// </summary>
internal sealed class HitFactors
{
    private const int TypeCount = 8;
    private const int MaxStage = 5;

    private readonly float[] _attackRestraint = new float[TypeCount * TypeCount];
    private readonly float[] _defenceRestraint = new float[TypeCount * TypeCount];
    // index = hero stage 1..5; slot 0 unused
    private readonly float[] _heroSkillRatio = new float[MaxStage + 1];
    // stages the scripts set outside 1..5 on the battle's heroes, read at the start too, so a battle run
    // off the main thread reads no constant
    private readonly Dictionary<int, float> _otherStages = [];

    public HitFactors(Battle? battle = null)
    {
        for (int first = 0; first < TypeCount; first++)
        {
            for (int second = 0; second < TypeCount; second++)
            {
                _attackRestraint[first * TypeCount + second] = BattleGroup.AttackRestraint(first, second);
                _defenceRestraint[first * TypeCount + second] = BattleGroup.DefenceRestraint(first, second);
            }
        }
        for (int stage = 1; stage <= MaxStage; stage++)
            _heroSkillRatio[stage] = ReadHeroSkillRatio(stage);
        if (battle is not null)
            ReadOtherStages(battle.bt1, battle.bt2);
    }

    /// <summary><see cref="BattleGroup.AttackRestraint"/> of an attacker type against a defender type.</summary>
    public float Attack(int attackerType, int defenderType) =>
        IsKnown(attackerType) && IsKnown(defenderType)
            ? _attackRestraint[attackerType * TypeCount + defenderType]
            : BattleGroup.AttackRestraint(attackerType, defenderType);

    /// <summary><see cref="BattleGroup.DefenceRestraint"/> of a defender type against an attacker type.</summary>
    public float Defence(int defenderType, int attackerType) =>
        IsKnown(defenderType) && IsKnown(attackerType)
            ? _defenceRestraint[defenderType * TypeCount + attackerType]
            : BattleGroup.DefenceRestraint(defenderType, attackerType);

    /// <summary>The constant "heroskill_ratio" + stage (stages set by the scripts outside 1..5 are read directly).</summary>
    public float HeroSkillRatio(int stage) =>
        stage is >= 1 and <= MaxStage ? _heroSkillRatio[stage]
        : _otherStages.TryGetValue(stage, out float ratio) ? ratio : ReadHeroSkillRatio(stage);

    private void ReadOtherStages(params ReadOnlySpan<BattleTroop> troops)
    {
        foreach (var troop in troops)
        {
            foreach (var group in troop.groups)
            {
                if (group is null)
                    continue;
                foreach (var hero in group.HeroUnits)
                {
                    if (hero.stage is < 1 or > MaxStage)
                        _otherStages.TryAdd(hero.stage, ReadHeroSkillRatio(hero.stage));
                }
            }
        }
    }

    private static float ReadHeroSkillRatio(int stage) => BattleData.GetFloat(HeroUnit.SkillRatioKey + stage);

    private static bool IsKnown(int groupType) => (uint)groupType < TypeCount;
}
