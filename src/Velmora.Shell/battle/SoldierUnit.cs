/// <summary>Soldiers of one "Soldier.csv" type: they move, fight and die with their group.</summary>
public sealed class SoldierUnit(int unitType, int count) : CountedUnit(unitType, count);
