/// <summary>
/// A started battle run to its end on a worker thread: the simulation is a pure function of the troops, the
/// constants and the unit tables, all read when the battle started, so the frame that asks for it is not
/// held up by it. The scripts poll <see cref="IsDone"/> (or <see cref="Battle.IsBattleFinish"/>) each frame
/// and read the result once it is done. A battle that sends messages to the scripts runs on the main
/// thread instead (<see cref="Battle.Update"/> frame by frame), since its messages must reach them there.
/// </summary>
public sealed class BattleSimulation
{
    private readonly Task _run;

    private BattleSimulation(Battle battle)
    {
        Battle = battle;
        _run = Task.Run(() =>
        {
            while (!battle.IsBattleFinish())
                battle.Update();
        });
    }

    public Battle Battle { get; }

    /// <summary>The battle has reached its end (or failed; then <see cref="Fault"/> says why).</summary>
    public bool IsDone => _run.IsCompleted;

    /// <summary>Why the simulation stopped before the end, once it has; none while it runs or after a clean end.</summary>
    public string? Fault => _run.Exception?.InnerException?.Message;

    /// <summary>
    /// Runs <paramref name="battle"/>, started with <see cref="Battle.StartSimulate"/>, to its end off the main
    /// thread. Until <see cref="IsDone"/> the battle belongs to the worker: read nothing of it but the result
    /// afterwards.
    /// </summary>
    public static BattleSimulation RunInBackground(Battle battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        if (battle.state == BattleState.Created)
            throw new InvalidOperationException("The battle has not been started: call StartSimulate first.");
        if (HasMessageReceivers(battle))
            throw new InvalidOperationException("A battle that sends messages runs on the main thread: call Update each frame instead.");
        return new BattleSimulation(battle);
    }

    private static bool HasMessageReceivers(Battle battle)
    {
        if (battle.messager is not null)
            return true;
        foreach (var troop in (ReadOnlySpan<BattleTroop>)[battle.bt1, battle.bt2])
        {
            foreach (var group in troop.groups)
            {
                if (group?.messager is not null)
                    return true;
            }
        }
        return false;
    }
}
