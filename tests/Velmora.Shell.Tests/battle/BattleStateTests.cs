using static Velmora.Shell.Tests.battle.BattleBuilder;

namespace Velmora.Shell.Tests.battle;

public sealed class BattleStateTests : IDisposable
{
    private readonly BattleTables _tables = UseTables(("morale_notChange", 100_000));

    public void Dispose() => _tables.Dispose();

    [Fact]
    public void StartSimulate_places_both_sides_and_reaches_the_wall_phase()
    {
        var messages = new List<string>();
        var battle = Start(Troop((0, Group(1, Soldiers(Immobile, 5)))), Troop((0, Group(1, Soldiers(Immobile, 7)))), messages);

        Assert.Equal((2, 0), (battle.state, battle.frameCount));
        Assert.Equal((5.0, 7.0), (battle.bt1.oldMorale, battle.bt2.oldMorale));
        // the handlers see the state before the change
        Assert.Equal(["ChangeState:1 in 0", "ChangeState:2 in 1"], messages);
    }

    [Fact]
    public void Without_a_wall_the_first_update_begins_the_field_phase_without_a_step_and_removes_the_traps()
    {
        // defender: 10 soldiers and a trap of 5 (500 hit points, 100 per soldier): morale 15, no wall point
        var trap = Group(5, new TrapUnit(SweepTrap, 5));
        var attackerGroup = Group(1, Soldiers(Walker, 10));
        var battle = Start(Troop((0, attackerGroup)), Troop((0, Group(1, Soldiers(Immobile, 10))), (21, trap)));
        Assert.Equal(15.0, battle.bt2.morale);

        battle.Update();

        // the trap costs ceil(500 / 100) = 5 morale and is dead; no group has aimed or moved
        Assert.Equal((3, 10.0, 4), (battle.state, battle.bt2.morale, trap.state));
        Assert.Equal((0, -20f), (attackerGroup.state, attackerGroup.pos.z));
        Assert.Null(((BattleAI_Group1)attackerGroup.ai!).targetGroup);
    }

    [Fact]
    public void An_attacker_left_with_only_siege_groups_breaks_the_wall_at_once()
    {
        var wall = Wall(hp: 1000, defence: 10);
        var battle = Start(Troop((0, Group(4, Soldiers(Siege, 5))), (1, Group(4, Soldiers(Siege, 5)))), Troop((BattleTroop.WallSlot, wall)));

        battle.Update();

        // the wall is declared dead with its hit points untouched; its point of morale goes with it: 1 − 1 = 0
        Assert.Equal((3, 4, 1000.0, 0.0), (battle.state, wall.state, wall.hp, battle.bt2.morale));
        battle.Update();
        Assert.Equal(1, battle.result.GetWinner());
    }

    [Fact]
    public void A_battle_that_lasts_2400_frames_ends_on_time_and_goes_to_the_defender()
    {
        var battle = Start(Troop((0, Group(1, Soldiers(Immobile, 5)))), Troop((0, Group(1, Soldiers(Immobile, 5)))));

        int updates = 0;
        while (!battle.IsBattleFinish())
        {
            battle.Update();
            updates++;
        }

        Assert.Equal((1200, Battle.MaxFrame, 4), (updates, battle.frameCount, battle.state));
        Assert.Equal((5.0, 5.0), (battle.result.br1.morale, battle.result.br2.morale));
        Assert.Equal(2, battle.result.GetWinner());
        battle.Update();
        Assert.Equal(Battle.MaxFrame, battle.frameCount);
    }

    [Theory]
    // powers are the hit points here (attack and defence weigh 0): 300 / 100 = 3, max(1, cos(3 / 2) + 1)
    [InlineData(3, 1, 0, 1.0707372f)]
    // 500 / 100 = 5 is not below 4: the rates stay 1
    [InlineData(5, 1, 0, 1f)]
    // one side without power: the ratio is infinite
    [InlineData(3, 0, 0, 1f)]
    // a fight against NPCs takes "morale_rate_npc"
    [InlineData(3, 1, 2, 1.25f)]
    public void Both_morale_rates_follow_the_power_ratio(int attackers, int defenders, byte fightType, float rate)
    {
        using var tables = UseTables(("morale_rate_1", 2), ("morale_rate_2", 1), ("morale_rate_npc", 1.25), ("morale_notChange", 100_000));
        var defender = defenders == 0 ? Troop() : Troop((0, Group(1, Soldiers(Weightless, defenders))));

        var battle = Start(Troop((0, Group(1, Soldiers(Weightless, attackers)))), defender, fightType: fightType);

        Assert.Equal((rate, rate), (battle.bt1.morale_rate, battle.bt2.morale_rate));
    }

    [Fact]
    public void An_absent_ratio_constant_keeps_the_rates_at_1_instead_of_not_a_number()
    {
        // powers 300 and 100; "morale_rate_1" absent: 3 / 0 is infinite and its cosine not a number
        var battle = Start(Troop((0, Group(1, Soldiers(Weightless, 3)))), Troop((0, Group(1, Soldiers(Weightless, 1)))));

        Assert.Equal(1f, battle.bt1.morale_rate);
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1f, 2)]
    [InlineData(1.1f, 3)]
    // the single-precision 1.2 lies just above 1.2 and 1.8 just below 1.8
    [InlineData(1.2f, 4)]
    [InlineData(1.5f, 4)]
    [InlineData(1.8f, 5)]
    [InlineData(2f, 6)]
    [InlineData(2.5f, 7)]
    [InlineData(3f, 8)]
    [InlineData(3.5f, 9)]
    [InlineData(4f, 10)]
    [InlineData(4.01f, 11)]
    public void The_morale_rate_falls_in_its_band(float rate, int band)
    {
        Assert.Equal(band, new BattleTroop { morale_rate = rate }.GetSoldierNumRateType());
    }

    [Theory]
    // formation 3 maps rows 0, 1, 2, 3 to 0, 2, 1, 3: slot 5 (row 1) stands on the third row, slot 9 (row 2) on the second
    [InlineData(3, 5, -3f, -40f)]
    [InlineData(3, 9, -3f, -30f)]
    [InlineData(3, 12, -9f, -50f)]
    [InlineData(1, 0, -9f, -40f)]
    [InlineData(0, 15, 9f, -50f)]
    [InlineData(9, 3, 9f, -20f)]
    public void The_formation_maps_grid_rows_to_field_rows(byte formation, int slot, float x, float z)
    {
        var group = Group(1, Soldiers(Immobile, 1));
        var attacker = Troop((slot, group));
        attacker.formationType = formation;

        Start(attacker, Troop());

        Assert.Equal((x, 0f, z), (group.pos.x, group.pos.y, group.pos.z));
    }

    [Fact]
    public void The_defender_stands_mirrored_and_its_third_row_and_wall_groups_on_the_wall_line_during_the_wall_phase()
    {
        var front = Group(1, Soldiers(Immobile, 1));
        var third = Group(1, Soldiers(Immobile, 1));
        var tower = Group(6, new TrapUnit(Turret, 1));
        var battle = Start(Troop((0, Group(1, Soldiers(Immobile, 1)))),
            Troop((1, front), (10, third), (18, tower), (BattleTroop.WallSlot, Wall(hp: 100, defence: 1))));

        Assert.Equal((-3f, 20f), (front.pos.x, front.pos.z));
        Assert.Equal((3f, 0f), (third.pos.x, third.pos.z));
        Assert.Equal((-5f, 0f), (tower.pos.x, tower.pos.z));

        // the field phase puts the third row back in formation
        battle.bt2.GetWall()!.hp = 0;
        battle.Update();
        Assert.Equal((3, 40f), (battle.state, third.pos.z));
    }
}
