/// <summary>The wall: it stands and takes blows; it neither aims, moves nor attacks.</summary>
public sealed class BattleAI_Group0(BattleGroup ownerGroup) : BattleGroupAI(ownerGroup, chases: false)
{
    public override void UpdateMove(Battle battle)
    {
    }

    public override void CheckMove(Battle battle)
    {
    }

    public override void UpdateAction(Battle battle)
    {
    }

    public override void ReleaseTarget()
    {
    }
}
