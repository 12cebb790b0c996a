/*
 * Checks how the losses and heals of a joint force are divided among its players, and how a
 * battle's winner is read from morale. The leader's record first holds the combined counts, and
 * each player's record sits in otherTroopRecords with what that player brought.
 * CalculateOtherTroopDeath and CalculateOtherTroopHeal give the players their parts by dividing by
 * the combined num. CalculateSelfTroopSubOtherTroop then reduces the leader to the remainder and
 * so has to come last, because it overwrites that num.
 */
namespace Velmora.Shell.Tests.battle;

public class TroopRecodeSharingTests
{
    private const int Type = 110101;

    // a joint force of two players: the leader's record holds the combined counts
    private static TroopRecode JointForce(int num, int left, int heal, params (string Pk, int Num)[] players)
    {
        // The list is created here because a new record has none, and the Add below needs one. All
        // soldiers use the same type, since shares are worked out per type.
        var force = new TroopRecode { soldiers = { new SoldierRecode(Type, num) { num_left = left, num_heal = heal } }, otherTroopRecords = [] };
        foreach (var (pk, playerNum) in players)
            force.otherTroopRecords.Add(new TroopRecode { playerPK = pk, soldiers = { new SoldierRecode(Type, playerNum) } });
        return force;
    }

    /// <summary>
    /// Finds a player's soldiers by player key and type. The results are asserted non-null, so a
    /// wrong key fails here with a null reference.
    /// </summary>
    private static SoldierRecode Share(TroopRecode force, string pk) => force.GetTroopRecode(pk)!.GetSoldierRecode(Type)!;

    [Fact]
    public void Losses_are_shared_in_proportion_to_what_each_player_brought()
    {
        var force = JointForce(100, 40, 0, ("a", 60), ("b", 40));

        force.CalculateOtherTroopDeath();

        // 60 lost of 100: a loses ceil(60/100 × 60) = 36 and keeps 24, b loses ceil(40/100 × 60) = 24 and keeps 16
        Assert.Equal(24, Share(force, "a").num_left);
        Assert.Equal(16, Share(force, "b").num_left);
    }

    [Fact]
    public void An_exact_share_of_losses_is_not_rounded_up_by_float_error()
    {
        // The two players bring 100 of the 150, and the other 50 are the leader's own. The players
        // lose 36 + 24 = 60 of the 90, which leaves 30 losses for the leader.
        var force = JointForce(150, 60, 0, ("a", 60), ("b", 40));

        force.CalculateOtherTroopDeath();

        // 90 lost of 150: a loses 60/150 × 90 = 36, b 40/150 × 90 = 24 exactly (24.000002 in single precision)
        Assert.Equal(24, Share(force, "a").num_left);
        Assert.Equal(16, Share(force, "b").num_left);
    }

    [Fact]
    public void Heals_are_shared_rounded_up()
    {
        // The players get 15 + 8 = 23 of the 25 heals, so 2 remain for the leader's own 10
        // soldiers. Rounding up favours the players at the leader's cost.
        var force = JointForce(100, 40, 25, ("a", 60), ("b", 30));

        force.CalculateOtherTroopHeal();

        // a: 60/100 × 25 = 15 exactly (15.000001 in single precision, which would round up to 16); b: ceil(7.5) = 8
        Assert.Equal(15, Share(force, "a").num_heal);
        Assert.Equal(8, Share(force, "b").num_heal);
    }

    [Fact]
    public void The_leader_keeps_what_the_others_did_not_take()
    {
        var force = JointForce(150, 90, 30, ("a", 60), ("b", 40));
        // The shares are set by hand, so this checks the subtraction alone, apart from the
        // rounding of the other two steps.
        Share(force, "a").num_left = 50;
        Share(force, "a").num_heal = 5;
        Share(force, "b").num_left = 10;
        Share(force, "b").num_heal = 5;

        force.CalculateSelfTroopSubOtherTroop();

        var own = force.GetSoldierRecode(Type)!;
        // num 150 − 60 − 40 = 50; left 90 − 50 − 10 = 30; heal 30 − 5 − 5 = 20, capped at num 50
        Assert.Equal((50, 30, 20), (own.num, own.num_left, own.num_heal));
    }

    [Fact]
    public void The_leader_share_is_capped_at_its_own_count()
    {
        var force = JointForce(100, 100, 0, ("a", 90));
        // With nothing left to a, the subtraction alone would give the leader 100 survivors out of
        // 10 soldiers; the cap keeps num_left within num.
        Share(force, "a").num_left = 0;

        force.CalculateSelfTroopSubOtherTroop();

        // num 10, left 100 − 0 = 100 capped at 10
        Assert.Equal((10, 10), (force.GetSoldierRecode(Type)!.num, force.GetSoldierRecode(Type)!.num_left));
    }

    [Fact]
    public void A_record_without_other_troops_is_left_alone()
    {
        // The list is null here, so all three calls have to cope with a missing list and leave
        // num, num_left and num_heal as they were.
        var single = new TroopRecode { soldiers = { new SoldierRecode(Type, 10) { num_left = 3 } } };

        single.CalculateOtherTroopDeath();
        single.CalculateOtherTroopHeal();
        single.CalculateSelfTroopSubOtherTroop();

        Assert.Equal((10, 3, 0), (single.soldiers[0].num, single.soldiers[0].num_left, single.soldiers[0].num_heal));
    }

    [Fact]
    public void SyncHealSoldier_sets_the_heal_of_named_types_only()
    {
        var record = new TroopRecode { soldiers = { new SoldierRecode(1, 10), new SoldierRecode(2, 10) { num_heal = 4 } } };

        // The map goes from soldier type to heal count. Type 2 is not in it and keeps its 4, and
        // the null map in the second call changes nothing.
        record.SyncHealSoldier(new Dictionary<int, int> { [1] = 7 });
        record.SyncHealSoldier(null);

        Assert.Equal([7, 4], record.soldiers.Select(s => s.num_heal));
    }

    /// <summary>
    /// Winner 1 is the first record, the attacker, and 2 is the defender. A draw goes to the
    /// defender, whether both still have morale or both have none.
    /// </summary>
    [Theory]
    [InlineData(5.0, 5.0, 2)]
    [InlineData(0.0, 5.0, 2)]
    [InlineData(5.0, 0.0, 1)]
    [InlineData(0.0, 0.0, 2)]
    public void The_defender_wins_unless_only_its_morale_is_gone(double attackerMorale, double defenderMorale, int winner)
    {
        var result = new BattleResult(new TroopRecode { morale = attackerMorale }, new TroopRecode { morale = defenderMorale });

        Assert.Equal(winner, result.GetWinner());
    }
}
