/// <summary>
/// A unit counted in soldiers (<see cref="SoldierUnit"/>, <see cref="TrapUnit"/>): it adds to its group's
/// statistics, absorbs the group's hits during the battle and turns its share of the loss into fewer soldiers
/// at the end. Heroes are not counted units.
/// </summary>
internal interface ICountedUnit
{
    SoldierStats Stats { get; }

    int Count { get; }

    /// <summary>The fractional count the running simulation keeps.</summary>
    double SimuCount { get; }

    /// <summary>Takes the group's hit-point multiplier at initialisation.</summary>
    void SetHpAdd(float hpAdd);

    double OnSimuHit(double hit);

    double CalculateLose(double totalLoseHP);
}
