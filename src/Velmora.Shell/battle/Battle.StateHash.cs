/// <summary>The battle's state as one number, for telling two runs of the same input apart.</summary>
public sealed partial class Battle
{
    /// <summary>
    /// The hash of the battle's state now (<see cref="BattleStateLayout"/>): the same on every machine and
    /// build for the same state. Computed when asked; the frame step never computes it.
    /// </summary>
    public ulong GetStateHash()
    {
        Span<ulong> row = stackalloc ulong[BattleStateLayout.FieldCount];
        BattleStateLayout.Capture(this, row);
        return BattleStateLayout.Hash(row);
    }

    /// <summary><see cref="GetStateHash"/> as 16 lower-case hex digits (what scripts store and send: a Lua number can't hold every 64-bit value).</summary>
    public string GetStateHashText() => BattleStateLayout.HashText(GetStateHash());
}
