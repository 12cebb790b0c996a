using System.Globalization;

namespace Velmora.DevServer.Game;

/// <summary>
/// Decides a march's battle on the server, plainly and the same way every time: each side's strength
/// is its soldiers, the defender's raised by its level and its wall. The stronger side wins and loses a
/// share of its troops in proportion to the other's strength; the beaten side keeps a tenth (a
/// beaten defender keeps none) and has no morale left, so <see cref="BattleResult.GetWinner"/> agrees.
/// The records are final: survivors, wounded, the wall and the kills are filled in.
/// </summary>
internal static class BattleResolver
{
    // soldier and trap types and heroes of the demo's battle tables
    private const int Spearman = 110101;
    private const int Pikeman = 110102;
    private const int LightRider = 110201;
    private const int Bowman = 110301;
    private const int Longbowman = 110302;
    private const int ArrowTower = 120601;
    private const int Aldric = 130001;
    private const int Corvin = 130003;

    private const double FullMorale = 100;
    private const double WoundedShare = 0.3;

    public static BattleResult Fight(PlayerState attacker, WorldUnit defender)
    {
        var result = new BattleResult(AttackerTroop(attacker), DefenderTroop(defender));
        double attack = result.br1.TotalSoldierNum();
        double defence = result.br2.TotalSoldierNum() * (1 + defender.Level / 10.0) + result.br2.wallHP / 20.0;
        if (attack > defence)
            Settle(result.br1, result.br2, defence / attack, loserKeeps: 0);
        else
            Settle(result.br2, result.br1, attack / Math.Max(defence, 1), loserKeeps: 0.1);
        result.isResultDone = true;
        return result;
    }

    private static void Settle(TroopRecode winner, TroopRecode loser, double strengthRatio, double loserKeeps)
    {
        double winnerLoss = 0.5 * strengthRatio;
        int winnerKilled = Casualties(loser, 1 - loserKeeps);
        int loserKilled = Casualties(winner, winnerLoss);
        winner.morale = FullMorale * (1 - winnerLoss);
        loser.morale = 0;
        winner.wallHP = (long)(winner.wallHP * (1 - winnerLoss));
        loser.wallHP = 0;
        winner.killSoldierNum = winnerKilled;
        loser.killSoldierNum = loserKilled;
        winner.playerEXP = winnerKilled / 10;
        loser.playerEXP = loserKilled / 20;
        foreach (var hero in winner.heros)
            hero.exp_add = winnerKilled / 5;
    }

    // the share of each type that falls; a share of the fallen can be healed; returns how many fell
    private static int Casualties(TroopRecode troop, double share)
    {
        int fallen = 0;
        foreach (var soldier in troop.soldiers)
        {
            int lost = (int)Math.Round(soldier.num * share);
            soldier.num_left = soldier.num - lost;
            soldier.num_heal = (int)(lost * WoundedShare);
            fallen += lost;
        }
        troop.npcLoseHPRatio = (float)share;
        return fallen;
    }

    private static TroopRecode AttackerTroop(PlayerState player)
    {
        var troop = new TroopRecode
        {
            playerPK = player.Id.ToString(CultureInfo.InvariantCulture),
            playerName = player.Name,
            morale = FullMorale,
        };
        troop.heros.Add(new HeroRecorde(Aldric));
        troop.soldiers.Add(new SoldierRecode(Spearman, 600));
        troop.soldiers.Add(new SoldierRecode(LightRider, 400));
        troop.soldiers.Add(new SoldierRecode(Bowman, 400));
        return troop;
    }

    private static TroopRecode DefenderTroop(WorldUnit unit)
    {
        int level = unit.Level;
        var troop = new TroopRecode
        {
            playerPK = unit.Kind == MapUnitKind.Npc ? "npc-" + unit.UnitId.ToString(CultureInfo.InvariantCulture) : unit.OwnerId.ToString(CultureInfo.InvariantCulture),
            playerName = unit.Name,
            morale = FullMorale,
            npcAtk = level * 10,
            npcTech = level / 10f,
        };
        if (unit.Kind == MapUnitKind.Npc)
        {
            troop.soldiers.Add(new SoldierRecode(Pikeman, 80 * level));
            troop.soldiers.Add(new SoldierRecode(Bowman, 60 * level));
            return troop;
        }
        // cities and the wonder stand behind walls with towers on them
        troop.heros.Add(new HeroRecorde(Corvin));
        troop.soldiers.Add(new SoldierRecode(Spearman, 150 * level));
        troop.soldiers.Add(new SoldierRecode(Longbowman, 100 * level));
        troop.soldiers.Add(new SoldierRecode(ArrowTower, 10 * level));
        troop.hasWall = true;
        troop.totalWallHP = troop.wallHP = 5000L * level;
        return troop;
    }
}
