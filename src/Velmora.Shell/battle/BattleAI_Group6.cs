/// <summary>
/// Trap kind 2, a turret: never moves; shoots one target, kept until it dies. A new target is the nearest
/// enemy group, taken only when it is in reach (no farther group is considered).
/// </summary>
public sealed class BattleAI_Group6(BattleGroup ownerGroup) : BattleGroupAI(ownerGroup, chases: false)
{
    public BattleGroup? targetGroup;

    public override void UpdateMove(Battle battle)
    {
    }

    public override void CheckMove(Battle battle)
    {
    }

    public override void UpdateAction(Battle battle)
    {
        var owner = ownerGroup;
        if (owner.IsDead || !AdvanceCooldown(battle))
            return;
        if (targetGroup is null || targetGroup.IsDead)
        {
            var closest = Enemy(battle).FindClosestGroup(owner.pos);
            if (closest is null || !IsInReach(BVector.GetDistance(closest.pos, owner.pos)))
                return;
            targetGroup = closest;
        }
        owner.attackCD = 0;
        targetGroup.OnHit(battle, owner);
        Send(owner, "OnAttack", targetGroup);
    }

    public override void ReleaseTarget() => targetGroup = null;
}
