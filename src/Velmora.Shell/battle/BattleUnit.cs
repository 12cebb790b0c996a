/// <summary>
/// One entry of a group: soldiers, traps or a hero of one table row (<see cref="unitType"/>). The scripts add
/// units to groups before the battle starts.
/// </summary>
public abstract class BattleUnit
{
    /// <summary>The group the unit was added to (set by <see cref="BattleGroup.AddBattleUnit"/>).</summary>
    public BattleGroup ownerGroup = null!;
    public int unitType;
    public int count;

    /// <summary>Called at every state update of the owning group.</summary>
    public virtual void OnUpdate(BattleGroup bg, Battle battle)
    {
    }

    /// <summary>Called right after each normal attack of the owning group.</summary>
    public virtual void ExtraAttack(BattleGroup bg, BattleGroup opponent, Battle battle)
    {
    }
}
