/// <summary>
/// The "Soldier.csv" row of a soldier or trap type, read once when the unit is made: c3 attack, c4 defence,
/// c5 hit points (an integer), c6 move speed, c7 attack range (−1 unlimited), c8 attack cooldown in frames.
/// </summary>
internal readonly record struct SoldierStats(double Attack, double Defence, int Hp, float MoveSpeed, float AttackRange, int AttackCD)
{
    public const string TableName = "Soldier.csv";

    public static SoldierStats Read(int unitType) => new(
        UnitTableCell.ReadDouble(TableName, unitType, 3),
        UnitTableCell.ReadDouble(TableName, unitType, 4),
        UnitTableCell.ReadInt(TableName, unitType, 5),
        (float)UnitTableCell.ReadDouble(TableName, unitType, 6),
        (float)UnitTableCell.ReadDouble(TableName, unitType, 7),
        UnitTableCell.ReadInt(TableName, unitType, 8));
}
