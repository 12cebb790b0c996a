using static Velmora.Shell.Tests.battle.BattleBuilder;

namespace Velmora.Shell.Tests.battle;

/// <summary>Whole battles small enough to follow by hand; each expectation is worked out in the comment beside it.</summary>
public sealed class HandWorkedBattleTests : IDisposable
{
    private readonly BattleTables _tables = UseTables(("i2b", 1.5), ("d_i2b", 2), ("d_w2b", 2), ("morale_notChange", 100_000));

    public void Dispose() => _tables.Dispose();

    [Fact]
    public void Two_groups_and_one_restraint()
    {
        // attacker: 10 reachers (type 1): attack 200, defence 100, hit points 1000, morale 10
        // defender: 2 archers (type 3): attack 20, defence 10, hit points 200, morale 2; no wall
        // powers 1000 and 200 (attack and defence weigh 0): ratio 5, so both morale rates stay 1
        var attacker = Troop((0, Group(1, Soldiers(Reacher, 10))));
        var defender = Troop((0, Group(3, Soldiers(Archer, 2))));
        var messages = new List<string>();
        var battle = Start(attacker, defender, messages);

        // update 1 (frame 2): no wall, so the field phase begins without a combat step
        // update 2 (frame 4): both aim at each other (distance 40, reach 100) and attack: cooldown 2
        // update 3 (frame 6): cooldown 4, but 6 is no checkpoint frame
        // update 4 (frame 8): both hit.
        //   attacker → archers: A = 200 × i2b 1.5 = 300, F = 10 × 1 = 10: 300² / 310 = 290.32
        //   archers → attacker: A = 20 × 1 = 20, F = 100 × d_i2b 2 = 200: 20² / 220 = 1.818
        Run(battle, 4);
        Assert.Equal(290.3225806, defender.groups[0]!.lastHit, 6);
        Assert.Equal(1.8181818, attacker.groups[0]!.lastHit, 6);

        // update 5 (frame 10): the archers' 200 hit points are gone: 0 soldiers, morale 2 − 2 × 1 = 0, dead;
        //   the attacker keeps ceil(998.18 / 100) = 10 soldiers
        Run(battle, 1);
        Assert.Equal((0, 0.0, 4), (defender.groups[0]!.soldier_num, defender.morale, defender.groups[0]!.state));
        Assert.Equal(10, attacker.groups[0]!.soldier_num);

        // update 6 (frame 12): the defender's morale is 0, the battle ends; losses: the attacker's 1.818
        //   hit points leave ceil(9.98) = 10 soldiers, the archers' 200 leave none
        Run(battle, 1);
        Assert.True(battle.IsBattleFinish());
        Assert.Equal(12, battle.frameCount);
        Assert.Equal(1, battle.result.GetWinner());
        Assert.Equal((
            "00000000 00000001 000003EA 0000000A 0000000A 00000000" + // no heroes; 1002: 10 in, 10 left
            " 00 0000000000000000 0000000000000000 4024000000000000" + // no wall, morale 10
            " 00000000 00000000 00000000 00000000 00000000 0000 0000 00000000" +
            " 00000000 00000001 000003EB 00000002 00000000 00000000" + // 1003: 2 in, 0 left
            " 00 0000000000000000 0000000000000000 0000000000000000" + // morale 0
            " 00000000 00000000 00000000 00000000 00000000 0000 0000 00000000").Replace(" ", ""),
            ResultHex(battle));
        Assert.Equal(["ChangeState:1 in 0", "ChangeState:2 in 1", "ChangeState:3 in 2", "ChangeState:4 in 3", "BattleFinish:BattleResult in 3"], messages);
    }

    [Theory]
    // with i2b 1.5 the first blow (290.32) takes all 200 hit points (above)
    // with i2b 1 it is 200² / 210 = 190.48: 9.52 hit points are left, ceil(0.095) = 1 archer, morale 1
    [InlineData(1.0, 1, 1.0)]
    [InlineData(1.5, 0, 0.0)]
    public void The_restraint_decides_whether_the_first_blow_kills(double i2b, int archersLeft, double defenderMorale)
    {
        using var tables = UseTables(("i2b", i2b), ("d_i2b", 2), ("morale_notChange", 100_000));
        var defender = Troop((0, Group(3, Soldiers(Archer, 2))));
        var battle = Start(Troop((0, Group(1, Soldiers(Reacher, 10)))), defender);

        Run(battle, 5);

        Assert.Equal((archersLeft, defenderMorale), (defender.groups[0]!.soldier_num, defender.morale));
    }

    [Fact]
    public void A_group_walks_to_the_wall_and_breaks_it()
    {
        // attacker: 10 walkers (type 1, attack 100, move 5, reach 5) at slot 0: (−9, 0, −20), morale 10
        // defender: only a wall of 3 hit points and defence 50 at (0, 0, 0); morale 0 soldiers + 1 for the wall
        var walker = Group(1, Soldiers(Walker, 10));
        var wall = Wall(hp: 3, defence: 50);
        var attacker = Troop((0, walker));
        var defender = Troop((BattleTroop.WallSlot, wall));
        var aims = new List<object?>();
        walker.messager = (message, argument) =>
        {
            if (message == "AimTarget")
                aims.Add(argument);
        };
        var battle = Start(attacker, defender);
        Assert.Equal(1.0, defender.morale);

        // update 1 (frame 2), wall phase: the walker aims at the wall; its approach point is (−9, 0, 0),
        //   20 away: two move iterations of 5 bring it to z = −10
        Run(battle, 1);
        Assert.Equal((-9f, -10f, 1), (walker.pos.x, walker.pos.z, walker.state));
        // update 2 (frame 4): one more step to z = −5, distance 5 is in reach: attacking (cooldown 2)
        Run(battle, 1);
        Assert.Equal((-5f, 2), (walker.pos.z, walker.state));

        // hits on frames 8, 12, 16: A = 100 × 1, F = 50 × d_w2b 2 = 100, each takes 100 / 100 = 1;
        //   each lands at the next step: hit points 2 (frame 10), 1 (frame 14), 0 (frame 18, the wall is dead)
        Run(battle, 7);
        Assert.Equal((0.0, 4), (wall.hp, wall.state));
        // update 10 (frame 20): the wall is down: field phase; the wall's point of morale goes: 1 − 1 = 0
        Run(battle, 1);
        Assert.Equal((3, 0.0), (battle.state, defender.morale));
        // update 11 (frame 22): the defender's morale is 0, the attacker wins without losses
        Run(battle, 1);
        Assert.Equal((true, 22, 1), (battle.IsBattleFinish(), battle.frameCount, battle.result.GetWinner()));
        var record = battle.result.br2;
        Assert.Equal((true, 0L, 3L), (record.hasWall, record.wallHP, record.totalWallHP));
        Assert.Equal(10, battle.result.br1.soldiers[0].num_left);
        // aimed at the wall; then at update 9 (frame 18), the wall dead, each of the two move iterations aims
        //   again and finds nothing: the defender has no field group
        Assert.Equal([wall, null, null], aims);
    }

    [Fact]
    public void A_stalled_field_battle_costs_both_sides_morale_but_the_defender_keeps_one_percent()
    {
        using var tables = UseTables(("morale_notChange", 4), ("morale_cost", 0.25));
        // immobile groups 40 apart with reach 1 never fight: morale 1000 and 100 never change by losses
        var attacker = Troop((0, Group(1, Soldiers(Immobile, 1000))));
        var defender = Troop((0, Group(1, Soldiers(Immobile, 100))));
        var battle = Start(attacker, defender);

        // update 1: morales recorded, field phase; update 2: unchanged, count 2; update 3: count 4 reaches the
        //   limit: cost at once: attacker floor(1000 − 1000 × 0.25) = 750, defender floor(100 − 25) = 75
        Run(battle, 3);
        Assert.Equal((750.0, 75.0), (attacker.morale, defender.morale));
        // then every 60 frames (updates 33, 63, 93): 500 and 50, 250 and 25
        Run(battle, 30);
        Assert.Equal((500.0, 50.0), (attacker.morale, defender.morale));
        Run(battle, 59);
        Assert.Equal((250.0, 25.0), (attacker.morale, defender.morale));
        // update 93 (frame 186): attacker max(0, 250 − 250) = 0; defender max(min(25, 100 × 0.01), 25 − 25) = 1;
        //   the end test of the same update finds the attacker's morale gone: the defender wins
        Run(battle, 1);
        Assert.Equal((0.0, 1.0), (attacker.morale, defender.morale));
        Assert.Equal((true, 186, 2), (battle.IsBattleFinish(), battle.frameCount, battle.result.GetWinner()));
    }

    [Fact]
    public void During_the_wall_phase_only_the_attacker_pays_the_morale_cost()
    {
        using var tables = UseTables(("morale_notChange", 4), ("morale_cost", 0.25));
        // the immobile attacker never reaches the wall (20 away, reach 1); the defender's type 1 group waits
        var attacker = Troop((0, Group(1, Soldiers(Immobile, 1000))));
        var defender = Troop((0, Group(1, Soldiers(Immobile, 100))), (BattleTroop.WallSlot, Wall(hp: 1000, defence: 10)));
        var battle = Start(attacker, defender);

        // update 3 reaches the limit: attacker floor(1000 − 250) = 750; the defender keeps 100 + 1 for the wall
        Run(battle, 3);
        Assert.Equal((2, 750.0, 101.0), (battle.state, attacker.morale, defender.morale));
    }

    private static string ResultHex(Battle battle)
    {
        var buffer = new ByteBuffer();
        battle.result.ToSqlBytes(buffer);
        return Convert.ToHexString(buffer.GetOriginalBytes(), 0, buffer.WriteIndex);
    }
}
