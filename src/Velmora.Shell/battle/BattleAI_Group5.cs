/// <summary>Trap kind 1: never moves; sweeps every enemy field group within its reach of the wall line at once.</summary>
public class BattleAI_Group5(BattleGroup ownerGroup) : BattleGroupAI(ownerGroup, chases: false)
{
    public override void UpdateMove(Battle battle)
    {
    }

    public override void CheckMove(Battle battle)
    {
    }

    /// <summary>The cooldown restarts only when some group was hit; else the sweep is tried at the next checkpoint.</summary>
    public override void UpdateAction(Battle battle)
    {
        var owner = ownerGroup;
        if (owner.IsDead || !AdvanceCooldown(battle))
            return;
        var enemy = Enemy(battle);
        bool hitAny = false;
        for (int i = 0; i < BattleTroop.FieldSlotCount; i++)
        {
            var group = enemy.groups[i];
            if (group is null || group.IsDead)
                continue;
            if (owner.attackRange == -1f || owner.attackRange >= MathF.Abs(group.pos.z))
            {
                group.OnHit(battle, owner);
                Send(owner, "OnAttack", group);
                hitAny = true;
            }
        }
        if (hitAny)
            owner.attackCD = 0;
    }

    public override void ReleaseTarget()
    {
    }
}
