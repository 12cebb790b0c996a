/// <summary>Soldier kind 4: chases and hits like kind 1.</summary>
public sealed class BattleAI_Group4(BattleGroup ownerGroup) : BattleAI_Group1(ownerGroup);
