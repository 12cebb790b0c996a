using static Velmora.Shell.Tests.battle.BattleBuilder;

namespace Velmora.Shell.Tests.battle;

/// <summary>Whom each behaviour aims at, how it moves and when it attacks, on tiny troops.</summary>
public sealed class GroupBehaviourTests : IDisposable
{
    private readonly BattleTables _tables = UseTables(("morale_notChange", 100_000));

    public void Dispose() => _tables.Dispose();

    /// <summary>The group's messages as "frame message slot-of-argument" (the argument's slot, or "none").</summary>
    private static List<string> Listen(BattleGroup group, Func<Battle> battle)
    {
        var heard = new List<string>();
        group.messager = (message, argument) =>
            heard.Add($"{battle().frameCount} {message} {(argument is BattleGroup target ? target.id.ToString() : argument is null ? "none" : "pair")}");
        return heard;
    }

    private static Battle Create(BattleTroop attacker, BattleTroop defender) => new(attacker, defender);

    [Fact]
    public void Attackers_aim_at_the_standing_wall_and_approach_it_straight_ahead()
    {
        var walker = Group(1, Soldiers(Walker, 1));
        var battle = Create(Troop((3, walker)), Troop((BattleTroop.WallSlot, Wall(hp: 1e9, defence: 1e9))));
        var heard = Listen(walker, () => battle);
        battle.StartSimulate();

        Run(battle, 1);

        // slot 3 stands at x = 9: the approach point is (9, 0, 0); it walks along its own column
        Assert.Equal(["2 AimTarget 16"], heard);
        Assert.Equal((9f, -10f), (walker.pos.x, walker.pos.z));
    }

    [Fact]
    public void A_range_of_minus_1_reaches_everywhere()
    {
        var group = Group(1, Soldiers(Unlimited, 1));
        var battle = Start(Troop((0, group)), Troop((BattleTroop.WallSlot, Wall(hp: 1e9, defence: 1e9))));

        Run(battle, 1);

        Assert.Equal((2, -20f), (group.state, group.pos.z));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Defenders_of_kinds_1_2_and_4_wait_during_the_wall_phase_and_chase_after_it(int groupType)
    {
        var waiting = Group(groupType, Soldiers(Walker, 1));
        var wall = Wall(hp: 1e9, defence: 1e9);
        var battle = Create(Troop((0, Group(1, Soldiers(Immobile, 1)))), Troop((0, waiting), (BattleTroop.WallSlot, wall)));
        var heard = Listen(waiting, () => battle);
        battle.StartSimulate();

        Run(battle, 20);
        Assert.Empty(heard);
        Assert.Equal((0, 20f), (waiting.state, waiting.pos.z));

        wall.hp = 0;
        Run(battle, 2);
        // update 21 begins the field phase; update 22 (frame 44) aims at the attacker and walks: 20 − 2 × 5 = 10
        Assert.Equal(["44 AimTarget 0"], heard);
        Assert.Equal((1, 10f), (waiting.state, waiting.pos.z));
    }

    [Fact]
    public void A_defending_archer_aims_during_the_wall_phase_holds_its_ground_and_shoots_once_in_reach()
    {
        // the walker comes from z = −20 toward the wall; the archer (reach 30) stands at z = 20
        var walker = Group(1, Soldiers(Walker, 1));
        var archer = Group(3, Soldiers(ShortArcher, 1));
        var battle = Create(Troop((0, walker)), Troop((0, archer), (BattleTroop.WallSlot, Wall(hp: 1e9, defence: 1e9))));
        var heard = Listen(archer, () => battle);
        battle.StartSimulate();

        // update 1: the walker steps to −15 (35 away: the archer holds, idle) and to −10 (30 away: in reach)
        Run(battle, 1);
        Assert.Equal(["2 AimTarget 0"], heard);
        Assert.Equal((2, 20f), (archer.state, archer.pos.z));

        // the wall phase steps from update 1: cooldown 2 (frame 2), 4 at frame 4: the first shot; again at frame 8
        Run(battle, 3);
        Assert.Equal(["2 AimTarget 0", "4 OnAttack 0", "8 OnAttack 0"], heard);
        Assert.Equal(20f, archer.pos.z);
    }

    [Fact]
    public void A_defending_archer_out_of_reach_in_the_wall_phase_waits_instead_of_walking()
    {
        var archer = Group(3, Soldiers(ShortArcher, 1));
        var battle = Start(Troop((4, Group(1, Soldiers(Immobile, 1)))), Troop((0, archer), (BattleTroop.WallSlot, Wall(hp: 1e9, defence: 1e9))));

        Run(battle, 10);

        // 50 away (z −30 to 20) with reach 30
        Assert.Equal((0, 20f), (archer.state, archer.pos.z));
    }

    [Fact]
    public void When_the_wall_falls_the_attackers_forget_it_and_aim_at_the_nearest_field_group()
    {
        var walker = Group(1, Soldiers(Walker, 1));
        var wall = Wall(hp: 1e9, defence: 1e9);
        // defender groups at (−9, 0, 20) (slot 0) and (−3, 0, 20) (slot 1): slot 0 is nearer to the walker at x −9
        var nearest = Group(1, Soldiers(Immobile, 1));
        var battle = Create(Troop((0, walker)), Troop((1, Group(1, Soldiers(Immobile, 1))), (0, nearest), (BattleTroop.WallSlot, wall)));
        var heard = Listen(walker, () => battle);
        battle.StartSimulate();
        Run(battle, 3);

        wall.hp = 0;
        Run(battle, 2);

        Assert.Equal(["2 AimTarget 16", "10 AimTarget 0"], heard);
        Assert.Same(nearest, ((BattleAI_Group1)walker.ai!).targetGroup);
    }

    [Fact]
    public void The_reach_test_leaves_a_dead_group_dead()
    {
        var group = Group(1, Soldiers(Unlimited, 1));
        var battle = Start(Troop((0, group)), Troop((BattleTroop.WallSlot, Wall(hp: 1e9, defence: 1e9))));
        Run(battle, 1);
        group.state = 4;

        group.CheckMove(battle);

        Assert.Equal(4, group.state);
    }

    [Fact]
    public void FindClosestGroup_prefers_the_wall_then_the_nearest_living_field_group_and_the_lower_slot_on_ties()
    {
        var wall = Wall(hp: 10, defence: 1);
        var tower = Group(6);
        var left = Group(1);
        var right = Group(1);
        var dead = Group(1);
        var troop = Troop((2, left), (1, right), (0, dead), (17, tower), (BattleTroop.WallSlot, wall));
        left.pos.Set(-5, 0, 0);
        right.pos.Set(5, 0, 0);
        dead.pos.Set(0, 0, 1);
        dead.state = 4;
        tower.pos.Set(0, 0, 0);
        var origin = new BVector(0, 0, 0);

        Assert.Same(wall, troop.FindClosestGroup(origin));
        wall.hp = 0;
        // the dead group and the tower are nearer, but never chosen; left and right tie: slot 1 wins
        Assert.Same(right, troop.FindClosestGroup(origin));
        Assert.Same(left, troop.FindClosestGroup(new BVector(-4, 0, 0)));
        Assert.Null(Troop((17, tower)).FindClosestGroup(origin));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void A_sweeping_trap_hits_every_field_group_within_its_reach_of_the_wall_line_at_once(int trapType)
    {
        // attackers at z −20 (slots 0, 1) and −30 (slot 4); the trap reaches 25 from the wall line
        var trap = Group(trapType, new TrapUnit(SweepTrap, 1));
        var battle = Create(Troop((0, Group(1, Soldiers(Immobile, 1))), (1, Group(1, Soldiers(Immobile, 1))), (4, Group(1, Soldiers(Immobile, 1)))),
            Troop((21, trap), (BattleTroop.WallSlot, Wall(hp: 1e9, defence: 1e9))));
        var heard = Listen(trap, () => battle);
        battle.StartSimulate();

        // cooldown 2 at frame 2, 4 at frame 4: the sweep; then again at frame 8
        Run(battle, 4);

        Assert.Equal(["4 OnAttack 0", "4 OnAttack 1", "8 OnAttack 0", "8 OnAttack 1"], heard);
    }

    [Fact]
    public void A_sweep_that_finds_nobody_keeps_its_cooldown_growing()
    {
        var trap = Group(5, new TrapUnit(SweepTrap, 1));
        var battle = Create(Troop((4, Group(1, Soldiers(Immobile, 1)))), Troop((21, trap), (BattleTroop.WallSlot, Wall(hp: 1e9, defence: 1e9))));
        var heard = Listen(trap, () => battle);
        battle.StartSimulate();

        Run(battle, 5);

        Assert.Empty(heard);
        Assert.Equal(10, trap.attackCD);
    }

    [Fact]
    public void A_turret_shoots_the_nearest_group_in_reach_and_keeps_it()
    {
        // the tower in slot 17 stands at (−15, 0, 0); attackers at (−9, 0, −20) (20.9 away) and (−3, 0, −20)
        var tower = Group(6, new TrapUnit(Turret, 1));
        var battle = Create(Troop((0, Group(1, Soldiers(Immobile, 1))), (1, Group(1, Soldiers(Immobile, 1)))),
            Troop((17, tower), (BattleTroop.WallSlot, Wall(hp: 1e9, defence: 1e9))));
        var heard = Listen(tower, () => battle);
        battle.StartSimulate();

        Run(battle, 4);

        Assert.Equal(["4 OnAttack 0", "8 OnAttack 0"], heard);
    }

    [Fact]
    public void A_turret_considers_only_the_closest_group_even_when_another_is_in_reach()
    {
        // the enemy's standing wall is always its closest group: placed 100 away it is out of reach, and the
        // field group in reach is not considered
        var tower = Group(6, new TrapUnit(Turret, 1));
        var enemyWall = Wall(hp: 1e9, defence: 1);
        var battle = Create(Troop((0, Group(1, Soldiers(Immobile, 1))), (BattleTroop.WallSlot, enemyWall)),
            Troop((17, tower), (BattleTroop.WallSlot, Wall(hp: 1e9, defence: 1e9))));
        var heard = Listen(tower, () => battle);
        battle.StartSimulate();
        enemyWall.pos.Set(0, 0, -100);

        Run(battle, 6);

        Assert.Empty(heard);
    }

    [Fact]
    public void A_hero_fires_its_skill_on_the_first_attack_after_its_cooldown_and_starts_again()
    {
        using var tables = UseTables(("heroskill_ratio2", 0.5), ("morale_notChange", 100_000));
        var hero = new HeroUnit(Hero, stage: 2, isLord: false);
        var group = Group(1, Soldiers(Reacher, 10), hero);
        // a defender without attack that lasts: 1000 soldiers of 100 hit points
        var battle = Create(Troop((0, group)), Troop((0, Group(1, Soldiers(Weightless, 1000)))));
        var heard = Listen(group, () => battle);
        battle.StartSimulate();

        // steps from frame 4 raise the cooldown by 2: 2, 4, 6 at the attack of frame 8 (below 8), 8, 10 at the
        //   attack of frame 12: the skill; 0 again, 2, 4 at frame 16, 6, 8 at frame 20: the skill
        Run(battle, 10);

        Assert.Equal(["4 AimTarget 0", "8 OnAttack 0", "12 OnAttack 0", "12 OnExtraAttack pair", "16 OnAttack 0", "20 OnAttack 0", "20 OnExtraAttack pair"], heard);
        Assert.Equal(0, hero.cdCount);
    }

    [Fact]
    public void A_hero_in_a_group_that_never_attacks_never_fires()
    {
        var hero = new HeroUnit(Hero, stage: 1, isLord: true);
        var group = Group(1, Soldiers(Immobile, 1), hero);
        var battle = Create(Troop((0, group)), Troop((0, Group(1, Soldiers(Immobile, 1)))));
        var heard = Listen(group, () => battle);
        battle.StartSimulate();

        Run(battle, 50);

        Assert.DoesNotContain(heard, line => line.Contains("OnExtraAttack"));
        Assert.Equal(2 * 49, hero.cdCount);
    }
}
