/// <summary>Values of <see cref="Battle.state"/>.</summary>
internal static class BattleState
{
    public const int Created = 0;
    public const int AttackerPlaced = 1;
    /// <summary>The defender is placed and its wall stands.</summary>
    public const int WallPhase = 2;
    /// <summary>The wall is broken or absent and the traps are gone.</summary>
    public const int FieldPhase = 3;
    public const int Finished = 4;
}
