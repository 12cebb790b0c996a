/// <summary>
/// Soldier kind 3: chases and hits like kind 1, but a defender's group in the wall phase aims from the start
/// and shoots from where it stands, never walking.
/// </summary>
public sealed class BattleAI_Group3(BattleGroup ownerGroup) : BattleAI_Group1(ownerGroup)
{
    public override void UpdateMove(Battle battle) => Chase(battle, holdsOnWall: true);
}
