/*
 * Builds sample protocol values from a layout, so that codec tests need no hand-written message
 * for each type. For walks the fields and Of picks a value by kind, calling For again for nested
 * structs and itself for list elements. The results depend on the seed alone and are therefore
 * repeatable.
 */
using Velmora.DevServer.Protocol;

namespace Velmora.DevServer.Tests.Infrastructure;

/// <summary>Values for every field of a layout, made from the field types alone, different per field.</summary>
internal static class SampleValues
{
    public static ProtocolValues For(ProtocolLayout layout, int seed = 1)
    {
        var values = new ProtocolValues();
        foreach (var field in layout.Fields)
            values[field.Name] = Of(field.Type, seed++);
        return values;
    }

    public static BattleResult Battle(int seed)
    {
        var attacker = new TroopRecode { playerPK = "p" + seed, playerName = "Alice ü", morale = 42.5, wallHP = 0, killSoldierNum = seed };
        attacker.heros.Add(new HeroRecorde(130001) { exp_add = 7 });
        attacker.soldiers.Add(new SoldierRecode(110101, 600) { num_left = 420, num_heal = 54 });
        var defender = new TroopRecode { playerPK = "npc-" + seed, playerName = "Wolf Den", hasWall = true, wallHP = 1000, totalWallHP = 5000, npcTech = 0.5f };
        defender.soldiers.Add(new SoldierRecode(110102, 240));
        return new BattleResult(attacker, defender);
    }

    /// <summary>
    /// The seed shifts each value, so swapped fields show up. With seed 3 an Int is 100003, a list
    /// of Int holds 100003 and 100004, and a struct numbers its fields from 30. Long values exceed
    /// 32 bits and Short ones are negative for positive seeds, which exposes a wrong width or lost
    /// sign. The .5 and .25 fractions are exact in binary, so they compare equal after a round
    /// trip.
    /// </summary>
    private static object Of(ProtocolFieldType type, int seed) => type.Kind switch
    {
        ProtocolFieldKind.Byte => (byte)(seed % 200 + 1),
        ProtocolFieldKind.Bool => seed % 2 == 1,
        ProtocolFieldKind.Short => (short)(-seed * 3),
        ProtocolFieldKind.Int => 100_000 + seed,
        ProtocolFieldKind.Long => (1L << 40) + seed,
        ProtocolFieldKind.Float => seed + 0.5f,
        ProtocolFieldKind.Double => seed + 0.25,
        ProtocolFieldKind.String => "text " + seed + " é",
        ProtocolFieldKind.BattleResult => Battle(seed),
        ProtocolFieldKind.Struct => For(type.Layout!, seed * 10),
        ProtocolFieldKind.List => new List<object?> { Of(type.Element!, seed), Of(type.Element!, seed + 1) },
        _ => throw new ArgumentOutOfRangeException(nameof(type), type.Kind, "no sample"),
    };
}
