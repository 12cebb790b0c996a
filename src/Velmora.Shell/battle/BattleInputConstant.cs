/// <summary>A constant as the battle read it: through the float reading and through the integer reading.</summary>
public sealed record BattleInputConstant(float Float, int Int);
