/// <summary>
/// A group's behaviour: whom it aims at, how it moves and when it attacks. The battle calls
/// <see cref="UpdateMove"/> and <see cref="CheckMove"/> once per move iteration and
/// <see cref="UpdateAction"/> once per combat step.
/// </summary>
public abstract class BattleGroupAI
{
    public BattleGroup ownerGroup;

    protected BattleGroupAI(BattleGroup ownerGroup, bool chases)
    {
        this.ownerGroup = ownerGroup;
        Chases = chases;
    }

    /// <summary>
    /// The behaviour walks toward a target and acts only while attacking it (soldiers). One that does not
    /// (walls, traps) does nothing in <see cref="UpdateMove"/> and <see cref="CheckMove"/>.
    /// </summary>
    internal bool Chases { get; }

    public abstract void UpdateMove(Battle battle);

    public abstract void CheckMove(Battle battle);

    public abstract void UpdateAction(Battle battle);

    public abstract void ReleaseTarget();

    /// <summary>Within <paramref name="distance"/> of the owner's reach (−1 reaches everywhere).</summary>
    protected bool IsInReach(float distance) => ownerGroup.attackRange == -1f || distance <= ownerGroup.attackRange;

    /// <summary>Pays the cooldown and tells whether the owner may attack now: cooldown run out, on a checkpoint frame.</summary>
    protected bool AdvanceCooldown(Battle battle)
    {
        ownerGroup.attackCD += battle.simulateSpeed;
        return ownerGroup.attackCD >= ownerGroup.attckCDMax && battle.IsCheckPointFrame();
    }

    protected BattleTroop Enemy(Battle battle) => battle.GetOpponentTroop(ownerGroup.bt);

    protected static void Send(BattleGroup group, string message, object? argument) => group.messager?.Invoke(message, argument);
}
