/// <summary>Soldier kind 2: chases and hits like kind 1.</summary>
public sealed class BattleAI_Group2(BattleGroup ownerGroup) : BattleAI_Group1(ownerGroup);
