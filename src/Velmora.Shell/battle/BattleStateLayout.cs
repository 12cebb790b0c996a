using System.Buffers.Binary;
using System.Globalization;
using System.IO.Hashing;

/// <summary>
/// The state a battle is compared by, as a fixed row of 64-bit values: the frame and the battle's state,
/// then for the attacker and the defender their morale and, slot by slot (0..22), whether the slot holds a
/// group and that group's state, position, soldier count and hit points. Numbers keep their exact bits, so
/// two runs agree only when they computed the same values. The order never changes within a version of the
/// layout; <see cref="Version"/> changes with it.
/// </summary>
public static class BattleStateLayout
{
    /// <summary>Changes whenever the fields or their order change, so rows of another layout are not compared.</summary>
    public const int Version = 1;

    private const int BattleFieldCount = 2;
    private const int GroupFieldCount = 7;
    private const int TroopFieldCount = 1 + BattleTroop.SlotCount * GroupFieldCount;

    /// <summary>Values in one row.</summary>
    public const int FieldCount = BattleFieldCount + 2 * TroopFieldCount;

    private static readonly string[] s_groupFields = ["present", "state", "pos.x", "pos.y", "pos.z", "soldier_num", "hp"];
    private static readonly BattleStateFieldKind[] s_groupKinds =
    [
        BattleStateFieldKind.Integer, BattleStateFieldKind.Integer,
        BattleStateFieldKind.Single, BattleStateFieldKind.Single, BattleStateFieldKind.Single,
        BattleStateFieldKind.Integer, BattleStateFieldKind.Double,
    ];

    private static readonly string[] s_names = BuildNames();

    /// <summary>Fills <paramref name="row"/> (at least <see cref="FieldCount"/> long) with the battle's state now.</summary>
    public static void Capture(Battle battle, Span<ulong> row)
    {
        if (row.Length < FieldCount)
            throw new ArgumentException($"a state row takes {FieldCount} values", nameof(row));
        row[0] = Integer(battle.frameCount);
        row[1] = Integer(battle.state);
        CaptureTroop(battle.bt1, row.Slice(BattleFieldCount, TroopFieldCount));
        CaptureTroop(battle.bt2, row.Slice(BattleFieldCount + TroopFieldCount, TroopFieldCount));
    }

    /// <summary>The fixed 64-bit hash of a row: XxHash64 (seed 0) of its values as little-endian bytes.</summary>
    public static ulong Hash(ReadOnlySpan<ulong> row)
    {
        Span<byte> bytes = stackalloc byte[FieldCount * sizeof(ulong)];
        for (int i = 0; i < FieldCount; i++)
            BinaryPrimitives.WriteUInt64LittleEndian(bytes.Slice(i * sizeof(ulong)), row[i]);
        return XxHash64.HashToUInt64(bytes);
    }

    /// <summary>The hash as the 16 lower-case hex digits scripts and records carry.</summary>
    public static string HashText(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>The field's name, such as "bt2.groups[5].hp".</summary>
    public static string FieldName(int index) => s_names[index];

    /// <summary>The value of field <paramref name="index"/> as its number, written back exactly.</summary>
    public static string FormatValue(int index, ulong value) => KindOf(index) switch
    {
        BattleStateFieldKind.Single => BitConverter.UInt32BitsToSingle((uint)value).ToString("R", CultureInfo.InvariantCulture),
        BattleStateFieldKind.Double => BitConverter.UInt64BitsToDouble(value).ToString("R", CultureInfo.InvariantCulture),
        _ => ((int)(uint)value).ToString(CultureInfo.InvariantCulture),
    };

    private static BattleStateFieldKind KindOf(int index)
    {
        if (index < BattleFieldCount)
            return BattleStateFieldKind.Integer;
        int inTroop = (index - BattleFieldCount) % TroopFieldCount;
        return inTroop == 0 ? BattleStateFieldKind.Double : s_groupKinds[(inTroop - 1) % GroupFieldCount];
    }

    private static void CaptureTroop(BattleTroop troop, Span<ulong> row)
    {
        row[0] = BitConverter.DoubleToUInt64Bits(troop.morale);
        for (int slot = 0; slot < BattleTroop.SlotCount; slot++)
        {
            var values = row.Slice(1 + slot * GroupFieldCount, GroupFieldCount);
            if (troop.groups[slot] is not { } group)
            {
                values.Clear();
                continue;
            }
            values[0] = 1;
            values[1] = Integer(group.state);
            values[2] = BitConverter.SingleToUInt32Bits(group.pos.x);
            values[3] = BitConverter.SingleToUInt32Bits(group.pos.y);
            values[4] = BitConverter.SingleToUInt32Bits(group.pos.z);
            values[5] = Integer(group.soldier_num);
            values[6] = BitConverter.DoubleToUInt64Bits(group.hp);
        }
    }

    private static ulong Integer(int value) => (uint)value;

    private static string[] BuildNames()
    {
        var names = new List<string>(FieldCount) { "frameCount", "state" };
        foreach (string troop in new[] { "bt1", "bt2" })
        {
            names.Add(troop + ".morale");
            for (int slot = 0; slot < BattleTroop.SlotCount; slot++)
            {
                foreach (string field in s_groupFields)
                    names.Add(string.Create(CultureInfo.InvariantCulture, $"{troop}.groups[{slot}].{field}"));
            }
        }
        return names.ToArray();
    }
}
