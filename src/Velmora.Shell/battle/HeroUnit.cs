/// <summary>
/// A hero in a group: adds no statistics, but after its group's normal attacks fires a skill whenever its
/// cooldown (<see cref="cdCount"/> frames against <see cref="SkillCDMax"/>) has run out.
/// </summary>
public sealed class HeroUnit : BattleUnit
{
    public const string TableName = "Hero.csv";
    public const string SkillRatioKey = "heroskill_ratio";

    /// <summary>Frames between skill uses ("Hero.csv" c5).</summary>
    public int SkillCDMax;
    /// <summary>Frames since the last skill use.</summary>
    public int cdCount;
    /// <summary>1..5; picks the skill's constant "heroskill_ratio" + stage.</summary>
    public int stage;
    public bool isLord;

    // the "OnExtraAttack" argument, reused so a skill allocates nothing: handlers read it during the call
    private readonly object?[] _extraAttackMessage = new object?[2];

    public HeroUnit(int unitType, int stage, bool isLord)
    {
        this.unitType = unitType;
        count = 1;
        this.stage = Math.Clamp(stage, 1, 5);
        this.isLord = isLord;
        SkillCDMax = UnitTableCell.ReadInt(TableName, unitType, 5);
        _extraAttackMessage[0] = this;
    }

    public override void OnUpdate(BattleGroup bg, Battle battle) => cdCount += battle.simulateSpeed;

    public override void ExtraAttack(BattleGroup bg, BattleGroup opponent, Battle battle)
    {
        if (cdCount < SkillCDMax)
            return;
        cdCount = 0;
        opponent.OnExtraHit(battle, bg, this);
        if (bg.messager is { } messager)
        {
            _extraAttackMessage[1] = opponent;
            messager("OnExtraAttack", _extraAttackMessage);
        }
    }
}
