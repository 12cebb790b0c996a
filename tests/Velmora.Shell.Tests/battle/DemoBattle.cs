using System.Globalization;

namespace Velmora.Shell.Tests.battle;

/// <summary>
/// The largest battle the troops allow, on the demo game's tables: all 23 slots filled on both sides (field
/// groups of every soldier kind with heroes, a wall, wall-mounted turrets and traps) and bonuses on both.
/// Shared by the determinism tests and the benchmark.
/// </summary>
internal static class DemoBattle
{
    private static readonly string[] s_tableNames = [SoldierStats.TableName, HeroUnit.TableName, BattleConst.ConstFileName];

    // soldier ids of the demo tables by kind (1..4): tier 1, tier 2
    private static readonly int[][] s_soldiers = [[], [110101, 110102], [110201, 110202], [110301, 110302], [110401, 110402]];
    private const int RollingLogs = 120501;
    private const int ArrowTower = 120601;
    private const int FireOil = 120701;
    private static readonly int[] s_heroes = [130001, 130002, 130003, 130004, 130005];

    /// <summary>The folder that holds Velmora.slnx, above the running assembly.</summary>
    public static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Velmora.slnx")))
                return folder.FullName;
        }
        throw new DirectoryNotFoundException("no Velmora.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>"Soldier.csv", "Hero.csv" and "Const.csv" of content/csv, parsed as the game parses them.</summary>
    public static Dictionary<string, CsvTable> LoadTables() => s_tableNames.ToDictionary(
        name => name, name => CsvTable.GetAssetLoadCsv(File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "csv", name))), StringComparer.Ordinal);

    /// <summary>The constants of a "Const.csv" table: key in c1, number in c2.</summary>
    public static Dictionary<string, double> Constants(CsvTable constTable) => constTable.Rows
        .Where(row => !string.IsNullOrEmpty(row[2]))
        .ToDictionary(row => row[1]!, row => double.Parse(row[2]!, CultureInfo.InvariantCulture), StringComparer.Ordinal);

    /// <summary>A new battle of two full troops, not started.</summary>
    public static Battle Create()
    {
        var attacker = Troop(soldiersPerUnit: 900, formationType: 2, heroOffset: 0, wallHp: 8_000);
        attacker.AddTechEffect((int)AllEffect.TypeArmyAttack, 0.1f);
        attacker.AddTechEffect((int)AllEffect.TypeSoldierHP3, 0.15f);
        attacker.AddReduceTechEffect((int)AllEffect.TypeReduceEnemyArmyDefense, 0.05f);
        var defender = Troop(soldiersPerUnit: 800, formationType: 4, heroOffset: 2, wallHp: 100_000);
        defender.AddTechEffect((int)AllEffect.TypeArmyDefense, 0.2f);
        defender.AddTechEffect((int)AllEffect.TypeSoldierAttack5, 0.25f);
        defender.AddReduceTechEffect((int)AllEffect.TypeReduceEnemyArmyAttack, 0.05f);
        return new Battle(attacker, defender);
    }

    private static BattleTroop Troop(int soldiersPerUnit, byte formationType, int heroOffset, double wallHp)
    {
        var troop = new BattleTroop { formationType = formationType };
        for (int slot = 0; slot < BattleTroop.FieldSlotCount; slot++)
        {
            // kinds rotate across the grid so every row and column mixes them
            int kind = (slot + slot / 4) % 4 + 1;
            var group = new BattleGroup(kind);
            group.AddBattleUnit(new SoldierUnit(s_soldiers[kind][0], soldiersPerUnit + 37 * slot));
            group.AddBattleUnit(new SoldierUnit(s_soldiers[kind][1], soldiersPerUnit / 3 + 11 * slot));
            if (slot % 3 == 0)
                group.AddBattleUnit(new HeroUnit(s_heroes[(slot / 3 + heroOffset) % s_heroes.Length], stage: slot / 3 + 1, isLord: slot == 0));
            troop.SetGroup(group, slot);
        }
        troop.SetGroup(new BattleGroup(0) { hp = wallHp, defence = 400 }, BattleTroop.WallSlot);
        for (int k = 0; k < BattleTroop.TrapSlotCount; k++)
        {
            int trapType = k < BattleTroop.BowSlotCount ? ArrowTower : k == 4 ? RollingLogs : FireOil;
            var trap = new BattleGroup(trapType == ArrowTower ? 6 : trapType == RollingLogs ? 5 : 7);
            trap.AddBattleUnit(new TrapUnit(trapType, 150 + 20 * k));
            troop.SetGroup(trap, BattleTroop.FirstTrapSlot + k);
        }
        return troop;
    }

    /// <summary>Runs a started battle to its end and returns its result's byte form.</summary>
    public static byte[] RunToEnd(Battle battle)
    {
        while (!battle.IsBattleFinish())
            battle.Update();
        return ResultBytes(battle);
    }

    /// <summary>The byte form of a finished battle's result.</summary>
    public static byte[] ResultBytes(Battle battle)
    {
        var buffer = new ByteBuffer();
        battle.result.ToSqlBytes(buffer);
        return buffer.GetOriginalBytes()[..buffer.WriteIndex];
    }
}
