namespace Velmora.Shell.Tests.battle;

/// <summary>Small troops for the hand-worked fixtures.</summary>
internal static class BattleBuilder
{
    // id, group type, attack, defence, hit points, move speed, range, cooldown
    public const int Walker = 1001;       // type 1, moves 5 per step, reach 5
    public const int Reacher = 1002;      // type 1, attack 20, reach 100
    public const int Archer = 1003;       // type 3, defence 5, reach 100
    public const int Siege = 1004;        // type 4, attack 20
    public const int Weightless = 1005;   // no attack, no defence
    public const int ShortArcher = 1006;  // type 3, reach 30
    public const int Unlimited = 1007;    // reach −1
    public const int Immobile = 1009;     // does not move, reach 1
    public const int SweepTrap = 2001;    // no defence, reach 25
    public const int Turret = 2002;       // no defence, reach 30
    public const int Hero = 130001;       // skill every 8 frames

    private static readonly string[] s_soldiers =
    [
        "1001,1,10,10,100,5,5,4",
        "1002,1,20,10,100,1,100,4",
        "1003,3,10,5,100,1,100,4",
        "1004,4,20,10,100,1,5,4",
        "1005,1,0,0,100,0,1,4",
        "1006,3,10,5,100,1,30,4",
        "1007,1,10,10,100,5,-1,4",
        "1009,1,10,10,100,0,1,4",
        "2001,5,10,0,100,0,25,4",
        "2002,6,10,0,100,0,30,4",
    ];

    /// <summary>The test unit tables above with the given constants (all others read 0).</summary>
    public static BattleTables UseTables(params (string Key, double Value)[] constants) =>
        BattleTables.Use(s_soldiers, ["130001,8"], constants.ToDictionary(c => c.Key, c => c.Value));

    public static SoldierUnit Soldiers(int type, int count) => new(type, count);

    public static BattleGroup Group(int groupType, params BattleUnit[] units)
    {
        var group = new BattleGroup(groupType);
        foreach (var unit in units)
            group.AddBattleUnit(unit);
        return group;
    }

    public static BattleGroup Wall(double hp, double defence) => new(0) { hp = hp, defence = defence };

    public static BattleTroop Troop(params (int Slot, BattleGroup Group)[] groups)
    {
        var troop = new BattleTroop();
        foreach (var (slot, group) in groups)
            troop.SetGroup(group, slot);
        return troop;
    }

    /// <summary>A started battle whose messages are kept as "message:argument" lines, each with the state it saw.</summary>
    public static Battle Start(BattleTroop attacker, BattleTroop defender, List<string>? messages = null, byte fightType = 0)
    {
        var battle = new Battle(attacker, defender) { FightType = fightType };
        if (messages is not null)
            battle.messager = (message, argument) => messages.Add($"{message}:{argument} in {battle.state}");
        battle.StartSimulate();
        return battle;
    }

    public static void Run(Battle battle, int updates)
    {
        for (int i = 0; i < updates; i++)
            battle.Update();
    }
}
