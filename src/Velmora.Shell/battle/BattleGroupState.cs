/// <summary>Values of <see cref="BattleGroup.state"/>.</summary>
internal static class BattleGroupState
{
    public const int Idle = 0;
    public const int Moving = 1;
    public const int Attacking = 2;
    /// <summary>
    /// Also set on traps with hit points left, when SubTrapAndTrapMorale removes them.
    /// </summary>
    public const int Dead = 4;
}
