/*
 * Runs the demo battle through BattleSimulation.RunInBackground and compares its result with
 * stored bytes, then checks which battles are refused and how a failure is reported. The caller
 * starts the battle, hands it over, waits for IsDone and only then reads Fault and the battle. The
 * demo tables stay in use for the whole of each test.
 */
using Velmora.Testing;

namespace Velmora.Shell.Tests.battle;

/// <summary>A battle run to its end on a worker gives what the frame-by-frame run gives, and refuses what it cannot run there.</summary>
public sealed class BattleSimulationTests : IDisposable
{
    private readonly BattleTables _tables = BattleTables.UseDemo();

    public void Dispose() => _tables.Dispose();

    private static string FixturePath =>
        Path.Combine(DemoBattle.RepositoryRoot(), "tests", "Velmora.Shell.Tests", "battle", "Fixtures", "demo-battle-result.bin");

    [Fact]
    public void The_full_battle_run_in_the_background_gives_the_fixture_bytes()
    {
        var battle = DemoBattle.Create();
        battle.StartSimulate();

        var simulation = BattleSimulation.RunInBackground(battle);
        Wait.Until(() => simulation.IsDone, "the simulation to end");

        // Checked first, so that a failed run shows its fault and not just different bytes.
        Assert.Null(simulation.Fault);
        Assert.True(battle.IsBattleFinish());
        Assert.Equal(Battle.MaxFrame, battle.frameCount);
        Assert.Equal(Convert.ToHexString(File.ReadAllBytes(FixturePath)), Convert.ToHexString(DemoBattle.ResultBytes(battle)));
    }

    [Fact]
    public void A_battle_not_started_is_refused()
    {
        var battle = DemoBattle.Create();

        var refused = Assert.Throws<InvalidOperationException>(() => BattleSimulation.RunInBackground(battle));
        Assert.Contains("StartSimulate", refused.Message);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_battle_that_sends_messages_is_refused_and_left_untouched(bool battleListens, bool groupListens)
    {
        var battle = DemoBattle.Create();
        if (battleListens)
            battle.messager = static (_, _) => { };
        if (groupListens)
            battle.bt2.groups[3]!.messager = static (_, _) => { };
        // Started on purpose: a battle not started is refused with the same exception type, which
        // would hide the reason tested here.
        battle.StartSimulate();
        int frame = battle.frameCount;

        Assert.Throws<InvalidOperationException>(() => BattleSimulation.RunInBackground(battle));
        Assert.Equal(frame, battle.frameCount);
        Assert.False(battle.IsBattleFinish());
    }

    [Fact]
    public void A_simulation_that_fails_says_why_once_done()
    {
        var battle = DemoBattle.Create();
        battle.StartSimulate();
        // a group the scripts broke after the start: it has no position to move from
        battle.bt1.groups[5]!.pos = null!;

        // The missing position doesn't throw here; the failure ends the simulation and is kept in
        // Fault.
        var simulation = BattleSimulation.RunInBackground(battle);
        Wait.Until(() => simulation.IsDone, "the simulation to stop");

        Assert.NotNull(simulation.Fault);
    }
}
