using static Velmora.Shell.Tests.battle.BattleBuilder;

namespace Velmora.Shell.Tests.battle;

/// <summary>Hits, their restraint factors, the wall's shared blows, losses and hero skills, on single groups.</summary>
public sealed class GroupCombatTests : IDisposable
{
    private readonly BattleTables _tables = UseTables(("i2b", 1.5), ("s2w", 2), ("heroskill_ratio3", 2), ("morale_notChange", 100_000));

    public void Dispose() => _tables.Dispose();

    [Fact]
    public void A_restrained_hit_grows_with_the_attack_factor()
    {
        // type 1 with attack 100 (10 walkers) on type 3 with defence 50 (10 archers), "i2b" 1.5 and no
        //   defence factor of type 3 against type 1: A = 150, F = 50, 150² / 200 = 112.5
        var hitter = Group(1, Soldiers(Walker, 10));
        var archers = Group(3, Soldiers(Archer, 10));
        var battle = Start(Troop((0, hitter)), Troop((0, archers)));

        archers.OnHit(battle, hitter);

        Assert.Equal(112.5, archers.lastHit);
    }

    [Fact]
    public void The_wall_takes_attack_over_defence()
    {
        // type 4 with attack 200 (10 siege) on a wall of defence 100 with "s2w" 2: 400 / 100 = 4
        var siege = Group(4, Soldiers(Siege, 10));
        var wall = Wall(hp: 1000, defence: 100);
        var battle = Start(Troop((0, siege)), Troop((BattleTroop.WallSlot, wall)));

        wall.OnHit(battle, siege);

        Assert.Equal(4.0, wall.lastHit);
    }

    [Fact]
    public void A_blow_on_the_wall_is_shared_with_the_wall_groups_and_the_traps()
    {
        // three towers (17..19) count as one kind with bowNum 3, the trap in 21 as another: n = 2;
        //   the hitter's plain attack 200: 200 / 2 / 3 for each tower, 200 / 2 for the trap (no defence)
        var siege = Group(4, Soldiers(Siege, 10));
        var wall = Wall(hp: 1000, defence: 100);
        var towers = Enumerable.Range(0, 3).Select(_ => Group(6, new TrapUnit(Turret, 1))).ToArray();
        var trap = Group(5, new TrapUnit(SweepTrap, 1));
        var deadTrap = Group(5, new TrapUnit(SweepTrap, 1));
        var battle = Start(Troop((0, siege)),
            Troop((BattleTroop.WallSlot, wall), (17, towers[0]), (18, towers[1]), (19, towers[2]), (21, trap), (22, deadTrap)));
        deadTrap.state = 4;

        wall.OnHit(battle, siege);

        Assert.All(towers, tower => Assert.Equal(200.0 / 6, tower.lastHit, 10));
        Assert.Equal(100.0, trap.lastHit);
        Assert.Equal(0.0, deadTrap.lastHit);
    }

    [Fact]
    public void A_hero_skill_hits_with_its_stage_ratio_and_restarts_its_cooldown()
    {
        // skill of a stage 3 hero: A = 100 × "heroskill_ratio3" 2 × "i2b" 1.5 = 300 on defence 50: 300² / 350
        var hero = new HeroUnit(Hero, stage: 3, isLord: false);
        var hitter = Group(1, Soldiers(Walker, 10), hero);
        var archers = Group(3, Soldiers(Archer, 10));
        var battle = Start(Troop((0, hitter)), Troop((0, archers)));

        hero.cdCount = 7;
        hero.ExtraAttack(hitter, archers, battle);
        Assert.Equal((0.0, 7), (archers.lastHit, hero.cdCount));

        hero.cdCount = 8;
        hero.ExtraAttack(hitter, archers, battle);
        Assert.Equal((300.0 * 300 / 350, 0), (archers.lastHit, hero.cdCount));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 5)]
    public void A_hero_stage_is_kept_within_1_and_5(int stage, int kept)
    {
        Assert.Equal(kept, new HeroUnit(Hero, stage, isLord: false).stage);
    }

    [Theory]
    // 10 soldiers of 100 hit points; the bonus of the listed effect is +0.5 on top of the army-wide +0.25,
    //   less the enemy's reduction of 0.25: × 1.5. Kinds 2 and 3 read each other's numbered ids.
    [InlineData(1, AllEffect.TypeSoldierHP1, 1500)]
    [InlineData(2, AllEffect.TypeSoldierHP3, 1500)]
    [InlineData(2, AllEffect.TypeSoldierHP2, 1000)]
    [InlineData(3, AllEffect.TypeSoldierHP2, 1500)]
    [InlineData(4, AllEffect.TypeSoldierHP4, 1500)]
    // traps take only their own bonus (+0.5), no army-wide bonus nor reduction; the wall none
    [InlineData(5, AllEffect.TypeSoldierHP5, 1500)]
    [InlineData(0, AllEffect.TypeSoldierHP1, 1000)]
    public void The_bonuses_of_the_group_kind_multiply_its_hit_points(int groupType, AllEffect effect, double hp)
    {
        var group = Group(groupType, Soldiers(Walker, 10));
        var own = Troop((0, group));
        own.AddTechEffect((int)effect, 0.5f);
        own.AddTechEffect((int)AllEffect.TypeArmyHP, 0.25f);
        var enemy = Troop((0, Group(1, Soldiers(Immobile, 1))));
        enemy.AddReduceTechEffect((int)AllEffect.TypeReduceEnemyArmyHP, 0.25f);

        Start(own, enemy);

        Assert.Equal(hp, group.hp, 6);
        Assert.Equal(hp / 10, group.hpPerSoldier, 6);
    }

    [Fact]
    public void Losing_hit_points_costs_soldiers_and_morale_at_the_next_state_update()
    {
        // 10 soldiers of 100 hit points take 250: ceil(750 / 100) = 8 left, 2 lost × morale rate 1.5 = 3
        var group = Group(1, Soldiers(Walker, 10));
        var battle = Start(Troop((0, group)), Troop((0, Group(1, Soldiers(Immobile, 1)))));
        group.bt.morale_rate = 1.5f;
        group.lastHit = 250;

        group.UpdateState(battle);

        Assert.Equal((8, 7.0, 750.0, 250.0), (group.soldier_num, group.bt.morale, group.hp, group.totalHPLose));
        Assert.Equal(7.5, ((SoldierUnit)group.battleUnits[0]).simu_count);
        Assert.Equal(8, group.GetSimiTotalNum());
        Assert.Equal(80.0, group.attack);
    }

    [Theory]
    // a unit of 10 soldiers of 100 hit points: 750 left is 8 soldiers, 5 is 0.05 of one (kept as 1), 0.5 is
    // 0.005 (below 0.01: none); what a unit cannot take is handed on
    [InlineData(250, 8, 0)]
    [InlineData(995, 1, 0)]
    [InlineData(999.5, 0, 0)]
    [InlineData(1200, 0, 200)]
    public void At_the_end_hit_point_loss_becomes_lost_soldiers(double loss, int left, double handedOn)
    {
        var unit = Soldiers(Walker, 10);

        double rest = unit.CalculateLose(loss);

        Assert.Equal((left, handedOn), (unit.count, rest));
    }

    [Fact]
    public void A_groups_loss_passes_through_its_units_in_order_and_skips_heroes()
    {
        // 1250 lost: the first unit (10 × 100) takes 1000, the second (5 × 100) 250 and keeps 3 (ceil 2.5)
        var first = Soldiers(Walker, 10);
        var second = Soldiers(Walker, 5);
        var group = Group(1, new HeroUnit(Hero, 1, false), first, second);
        group.totalHPLose = 1250;

        group.CalculateDamageToSoldierUnit();

        Assert.Equal((0, 3, 0.0), (first.count, second.count, group.totalHPLose));
    }

    [Fact]
    public void Missing_unit_rows_fail_naming_the_table_and_row()
    {
        var error = Assert.Throws<InvalidDataException>(() => new SoldierUnit(4242, 1));

        Assert.Contains("Soldier.csv", error.Message);
        Assert.Contains("4242", error.Message);
    }
}
