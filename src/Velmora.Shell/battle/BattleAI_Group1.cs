/// <summary>
/// Soldiers that chase: aim at the nearest enemy (the wall while it stands), walk toward it until it is in
/// reach, then hit it, their heroes' skills following each hit. A defender's group waits during the wall phase.
/// </summary>
public class BattleAI_Group1(BattleGroup ownerGroup) : BattleGroupAI(ownerGroup, chases: true)
{
    public BattleGroup? targetGroup;

    public override void UpdateMove(Battle battle) => Chase(battle, holdsOnWall: false);

    /// <summary>
    /// Aims when the target is missing or dead and walks a step toward the target's approach point while it is
    /// out of reach. <paramref name="holdsOnWall"/>: a defender in the wall phase always aims and shoots from
    /// where it stands instead of walking (or of waiting without a target).
    /// </summary>
    protected void Chase(Battle battle, bool holdsOnWall)
    {
        var owner = ownerGroup;
        if (owner.state is not (BattleGroupState.Idle or BattleGroupState.Moving or BattleGroupState.Attacking))
            return;
        if (targetGroup is null || targetGroup.IsDead)
        {
            if (!holdsOnWall && IsHeldOnWall(battle))
            {
                owner.state = BattleGroupState.Idle;
                return;
            }
            Aim(battle);
            if (targetGroup is null)
            {
                owner.state = BattleGroupState.Idle;
                return;
            }
        }
        targetGroup.GetSelfPosition(owner.pos, out float x, out float y, out float z);
        float distance = MathF.Sqrt(BVector.SquaredDistance(owner.pos, x, y, z));
        if (!IsInReach(distance))
            owner.state = holdsOnWall && IsHeldOnWall(battle) ? BattleGroupState.Idle : BattleGroupState.Moving;
        // a group that was moving also takes the step that brings it into reach
        if (owner.state == BattleGroupState.Moving)
            owner.pos.MoveToward(x, y, z, distance > 0f ? owner.moveSpeed / distance : 1f);
    }

    // a defender's group during the wall phase
    private bool IsHeldOnWall(Battle battle) => battle.state == BattleState.WallPhase && ownerGroup.bt.IsDefender;

    private void Aim(Battle battle)
    {
        targetGroup = Enemy(battle).FindClosestGroup(ownerGroup.pos);
        ownerGroup.attackCD = 0;
        Send(ownerGroup, "AimTarget", targetGroup);
    }

    /// <summary>The target's approach point in reach: attack. A dead group stays dead.</summary>
    public override void CheckMove(Battle battle)
    {
        // an attacking group would only be set to attacking again
        if (targetGroup is null || ownerGroup.state is BattleGroupState.Attacking or BattleGroupState.Dead)
            return;
        targetGroup.GetSelfPosition(ownerGroup.pos, out float x, out float y, out float z);
        if (IsInReach(MathF.Sqrt(BVector.SquaredDistance(ownerGroup.pos, x, y, z))))
            ownerGroup.state = BattleGroupState.Attacking;
    }

    public override void UpdateAction(Battle battle)
    {
        var owner = ownerGroup;
        if (owner.state != BattleGroupState.Attacking)
            return;
        if (!AdvanceCooldown(battle) || targetGroup is not { } target)
            return;
        owner.attackCD = 0;
        target.OnHit(battle, owner);
        Send(owner, "OnAttack", target);
        // only heroes have an extra attack
        foreach (var hero in owner.HeroUnits)
            hero.ExtraAttack(owner, target, battle);
    }

    public override void ReleaseTarget() => targetGroup = null;
}
