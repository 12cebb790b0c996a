namespace Velmora.BattleCheck.Tests;

/// <summary>
/// A recorded battle of the demo (a camp of the tour) run twice agrees frame by frame; a run that changes
/// one value at a known update parts from the other at that frame, on that field.
/// </summary>
public sealed class DivergenceTests
{
    internal static string Fixture => Path.Combine(AppContext.BaseDirectory, "Fixtures", "camp-battle.json");

    internal static BattleInput Input()
    {
        using var file = File.OpenRead(Fixture);
        return BattleInput.Read(file);
    }

    [Fact]
    public void Two_runs_of_a_recorded_battle_agree_to_the_end_and_end_on_the_battles_final_hash()
    {
        var input = Input();
        var first = BattleTrace.Record(input);
        var second = BattleTrace.Record(input);

        Assert.Null(Divergence.Find(first, second));
        using (input.UseData())
        {
            var battle = input.CreateBattle();
            battle.StartSimulate();
            while (!battle.IsBattleFinish())
                battle.Update();
            Assert.Equal(battle.GetStateHash(), first.FinalHash);
            Assert.Equal(battle.frameCount, first.Frame(first.StepCount - 1));
        }
    }

    public static TheoryData<int, string, Action<Battle>> Changes => new()
    {
        // a defender's hit points a hair lower from update 30 on (too little to cost a soldier)
        { 30, "bt2.groups[1].hp", b => b.bt2.groups[1]!.hp -= 1e-6 },
        // an attacker's block a step to the side before it has reached the enemy
        { 5, "bt1.groups[6].pos.x", b => b.bt1.groups[6]!.pos.x += 0.5f },
        // a frame skipped: the frame count, first in the row, is where the runs part
        { 1, "frameCount", b => b.frameCount++ },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_run_that_changes_one_value_before_an_update_parts_at_that_updates_frame_on_that_field(int update, string field, Action<Battle> change)
    {
        var input = Input();
        var plain = BattleTrace.Record(input);
        var changed = BattleTrace.Record(input, (battle, number) =>
        {
            if (number == update)
                change(battle);
        });

        var divergence = Divergence.Find(plain, changed);

        Assert.NotNull(divergence);
        Assert.Equal(update, divergence.Step);
        Assert.Equal(update * input.SimulateSpeed, divergence.Frame);
        Assert.Equal(field, BattleStateLayout.FieldName(divergence.Field));
        Assert.StartsWith($"first difference at frame {divergence.Frame} (update {update}): {field} is ", divergence.Describe("A", "B"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_that_ends_early_parts_at_the_first_update_it_lacks()
    {
        var input = Input();
        var whole = BattleTrace.Record(input);
        var cut = BattleTrace.Record(input, maxUpdates: 50);

        var divergence = Divergence.Find(whole, cut);

        Assert.NotNull(divergence);
        Assert.Equal(51, divergence.Step);
        Assert.True(divergence.SecondEnded);
        Assert.Equal(whole.Frame(51), divergence.Frame);
        Assert.Contains("B had ended by then", divergence.Describe("A", "B"), StringComparison.Ordinal);
    }

    [Fact]
    public void Traces_of_different_state_layouts_are_not_compared()
    {
        var trace = BattleTrace.Record(Input());
        var other = new BattleTrace(BattleStateLayout.Version + 1, BattleStateLayout.FieldCount, new ulong[BattleStateLayout.FieldCount]);

        Assert.Throws<InvalidDataException>(() => Divergence.Find(trace, other));
    }
}
