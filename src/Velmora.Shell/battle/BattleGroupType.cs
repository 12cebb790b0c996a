/// <summary>Values of <see cref="BattleGroup.groupType"/>; the letters are those of the restraint constants.</summary>
internal static class BattleGroupType
{
    /// <summary>w: the wall (slot 16).</summary>
    public const int Wall = 0;
    /// <summary>i</summary>
    public const int Soldier1 = 1;
    /// <summary>c</summary>
    public const int Soldier2 = 2;
    /// <summary>b</summary>
    public const int Soldier3 = 3;
    /// <summary>s: the only soldier kind with a bonus against the wall.</summary>
    public const int Soldier4 = 4;
    /// <summary>t1</summary>
    public const int Trap1 = 5;
    /// <summary>t2</summary>
    public const int Trap2 = 6;
    /// <summary>t3</summary>
    public const int Trap3 = 7;

    public static bool IsSoldier(int groupType) => groupType is >= Soldier1 and <= Soldier4;

    public static bool IsTrap(int groupType) => groupType is >= Trap1 and <= Trap3;
}
