/// <summary>
/// Soldiers that chase: aim at the nearest enemy (the wall while it stands), walk toward it until it is in
/// reach, then hit it, their heroes' skills following each hit. A defender's group waits during the wall phase.
/// </summary>
public class BattleAI_Group1(BattleGroup ownerGroup) : BattleGroupAI(ownerGroup)
{
    public BattleGroup? targetGroup;

    // the wall's approach point, reused instead of a new vector per move
    private readonly BVector _approachPoint = new();

    public override void UpdateMove(Battle battle) => Chase(battle, holdsOnWall: false);

    /// <summary>
    /// Aims when the target is missing or dead and walks a step toward the target's approach point while it is
    /// out of reach. <paramref name="holdsOnWall"/>: a defender in the wall phase always aims and shoots from
    /// where it stands instead of walking (or of waiting without a target).
    /// </summary>
    protected void Chase(Battle battle, bool holdsOnWall)
    {
        var owner = ownerGroup;
        bool heldOnWall = battle.state == BattleState.WallPhase && owner.bt.IsDefender;
        float distance = 0f;
        if (owner.state is BattleGroupState.Idle or BattleGroupState.Moving or BattleGroupState.Attacking)
        {
            if ((targetGroup is null || targetGroup.IsDead) && heldOnWall && !holdsOnWall)
            {
                owner.state = BattleGroupState.Idle;
            }
            else
            {
                if (targetGroup is null || targetGroup.IsDead)
                    Aim(battle);
                if (targetGroup is not null)
                {
                    distance = BVector.GetDistance(owner.pos, ApproachPoint());
                    if (!IsInReach(distance))
                        owner.state = holdsOnWall && heldOnWall ? BattleGroupState.Idle : BattleGroupState.Moving;
                }
                else
                {
                    owner.state = BattleGroupState.Idle;
                }
            }
        }
        if (owner.state == BattleGroupState.Moving)
        {
            float r = distance > 0f ? owner.moveSpeed / distance : 1f;
            owner.pos.SetLerp(owner.pos, ApproachPoint(), r);
        }
    }

    private void Aim(Battle battle)
    {
        targetGroup = Enemy(battle).FindClosestGroup(ownerGroup.pos);
        ownerGroup.attackCD = 0;
        Send(ownerGroup, "AimTarget", targetGroup);
    }

    private BVector ApproachPoint() => targetGroup!.GetSelfPosition(ownerGroup.pos, _approachPoint);

    /// <summary>The target's approach point in reach: attack. A dead group stays dead.</summary>
    public override void CheckMove(Battle battle)
    {
        if (targetGroup is null || ownerGroup.IsDead)
            return;
        if (IsInReach(BVector.GetDistance(ownerGroup.pos, ApproachPoint())))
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
        foreach (var unit in owner.battleUnits)
            unit.ExtraAttack(owner, target, battle);
    }

    public override void ReleaseTarget() => targetGroup = null;
}
