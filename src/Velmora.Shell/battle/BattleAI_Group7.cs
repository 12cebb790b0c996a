/// <summary>Trap kind 3: sweeps like kind 1.</summary>
public sealed class BattleAI_Group7(BattleGroup ownerGroup) : BattleAI_Group5(ownerGroup);
