/*
 * Checks the demo battle end to end. Most tests go through RunDemo, which builds a fresh battle,
 * optionally attaches listeners, starts it and runs it to the end for its result bytes. The demo
 * tables are in use from construction until Dispose, so battles must be created and run within
 * that span.
 */
namespace Velmora.Shell.Tests.battle;

/// <summary>
/// A battle is a pure function of its troops, tables and constants: the full demo battle gives the same
/// result bytes on every run, in this process and in every process before it (the fixture).
/// </summary>
public sealed class DeterminismTests : IDisposable
{
    private readonly BattleTables _tables = BattleTables.UseDemo();

    public void Dispose() => _tables.Dispose();

    private static string FixturePath =>
        Path.Combine(DemoBattle.RepositoryRoot(), "tests", "Velmora.Shell.Tests", "battle", "Fixtures", "demo-battle-result.bin");

    private static byte[] RunDemo(bool listening)
    {
        var battle = DemoBattle.Create();
        if (listening)
            Listen(battle, static (_, _) => { });
        battle.StartSimulate();
        return DemoBattle.RunToEnd(battle);
    }

    private static void Listen(Battle battle, BattleSendMessage listener)
    {
        battle.messager = listener;
        // The `!` checks nothing at run time: a null slot in either troop would throw here, so
        // this helper needs troops with all slots filled.
        foreach (var group in battle.bt1.groups.Concat(battle.bt2.groups))
            group!.messager = listener;
    }

    [Fact]
    public void The_full_battle_gives_the_result_bytes_recorded_in_the_fixture()
    {
        byte[] expected = File.ReadAllBytes(FixturePath);

        byte[] actual = RunDemo(listening: false);

        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(actual));
    }

    [Fact]
    public void Runs_in_one_process_give_identical_bytes_whether_or_not_anyone_listens()
    {
        byte[] first = RunDemo(listening: false);

        Assert.Equal(first, RunDemo(listening: true));
        // A third, silent run shows that the listening run left behind no state that alters later
        // results.
        Assert.Equal(first, RunDemo(listening: false));
    }

    [Fact]
    public void The_full_battle_runs_its_2400_frames_and_both_sides_lose_soldiers()
    {
        var battle = DemoBattle.Create();
        battle.StartSimulate();
        DemoBattle.RunToEnd(battle);

        Assert.Equal(Battle.MaxFrame, battle.frameCount);
        // Each side must keep at least 1 soldier and lose at least 1000.
        foreach (var record in new[] { battle.result.br1, battle.result.br2 })
            Assert.InRange(record.soldiers.Sum(s => s.num_left), 1, record.TotalSoldierNum() - 1000);
    }

    [Fact]
    public void No_frame_allocates_after_StartSimulate()
    {
        // A complete run first gets one-time costs, such as static initialisation, out of the
        // measured loop.
        RunDemo(listening: true);
        var battle = DemoBattle.Create();
        Listen(battle, static (_, _) => { });
        battle.StartSimulate();

        // The counter covers this thread only, so allocations by tests running in parallel don't
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (!battle.IsBattleFinish())
            battle.Update();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
