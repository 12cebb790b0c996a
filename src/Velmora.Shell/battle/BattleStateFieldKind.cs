/// <summary>How a value of a battle's state row is read back: an integer, or the bits of a float or a double.</summary>
internal enum BattleStateFieldKind
{
    Integer,
    Single,
    Double,
}
