/// <summary>
/// Traps of one "Soldier.csv" type: counted and hit like soldiers, but they never move (a group's move speed
/// comes from its soldiers only).
/// </summary>
public sealed class TrapUnit(int unitType, int count) : CountedUnit(unitType, count);
