/*
 * Pins the byte layout of battle records by checking them against hand-written hex, both when
 * writing and when parsing. FullTroop builds an object and FullTroopHex holds the bytes it must
 * become, so a change to a field has to be made in both. Bytes runs a writer on a fresh buffer and
 * returns what was written, Hex turns spaced hex text into bytes, and AssertSameRecord compares
 * two records down through their nested troops. The parse failure tests share these helpers.
 */
namespace Velmora.Shell.Tests.battle;

public class RecordLayoutTests
{
    // every field of a troop record, nested other troop included, in the order the records are written
    private const string FullTroopHex =
        "00000001" +                 // hero count 1
        "0001FBD1 00000007" +        //   itemType 130001, exp_add 7
        "00000001" +                 // soldier count 1
        "0001AE15 00000064 00000028 00000005" + // type 110101, num 100, num_left 40, num_heal 5
        "01" +                       // hasWall
        "0000000000001388" +         // wallHP 5000
        "0000000000001770" +         // totalWallHP 6000
        "4029000000000000" +         // morale 12.5
        "3F000000" +                 // npcLoseHPRatio 0.5
        "00000003" +                 // npcAtk 3
        "3F800000" +                 // npcTech 1
        "00000009" +                 // playerEXP 9
        "00000001" +                 // other-troop count 1
        "00000000 00000000 00 0000000000000000 0000000000000000 0000000000000000 00000000 00000000 00000000 00000000" +
        "00000000 0002 7032 0000 0000002A" + //   no other troops, playerPK "p2", no name, killSoldierNum 42
        "0002 7031" +                // playerPK "p1"
        "0005 416EE381A4" +          // playerName "Anつ": 5 UTF-8 bytes
        "0000000B";                  // killSoldierNum 11

    /// <summary>
    /// Each call builds new objects, so a test that parses, clones or changes one record cannot
    /// disturb another. The nested troop leaves its own otherTroopRecords null, which ends the
    /// recursion in AssertSameRecord.
    /// </summary>
    internal static TroopRecode FullTroop() => new()
    {
        heros = { new HeroRecorde(130001) { exp_add = 7 } },
        soldiers = { new SoldierRecode(110101, 100) { num_left = 40, num_heal = 5 } },
        hasWall = true,
        wallHP = 5000,
        totalWallHP = 6000,
        morale = 12.5,
        npcLoseHPRatio = 0.5f,
        npcAtk = 3,
        npcTech = 1f,
        playerEXP = 9,
        otherTroopRecords = [new TroopRecode { playerPK = "p2", killSoldierNum = 42 }],
        playerPK = "p1",
        playerName = "Anつ",
        killSoldierNum = 11,
    };

    /// <summary>
    /// Only spaces are taken out; FromHexString throws on any other separator and on an odd number
    /// of digits.
    /// </summary>
    internal static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    internal static byte[] Bytes(Action<ByteBuffer> write)
    {
        var buffer = new ByteBuffer();
        write(buffer);
        // The buffer's storage can be longer than its content, so it is cut at WriteIndex;
        // otherwise unused bytes would count as written. The range on an array makes a new array.
        return buffer.GetOriginalBytes()[..buffer.WriteIndex];
    }

    [Fact]
    public void Troop_record_writes_every_field_in_order_big_endian()
    {
        Assert.Equal(Convert.ToHexString(Hex(FullTroopHex)), Convert.ToHexString(Bytes(b => FullTroop().MapSerializeBytes(b))));
    }

    [Fact]
    public void ToSqlBytes_writes_the_same_bytes_into_the_buffer_it_returns()
    {
        var buffer = new ByteBuffer();
        Assert.Same(buffer, FullTroop().ToSqlBytes(buffer));
        Assert.Equal(Hex(FullTroopHex), buffer.GetOriginalBytes()[..buffer.WriteIndex]);
    }

    [Fact]
    public void Parsing_the_bytes_gives_back_every_field()
    {
        var parsed = new TroopRecode();
        var buffer = new ByteBuffer(Hex(FullTroopHex));
        parsed.ParseSqlBytes(buffer);

        // Nothing left to read shows that the parser consumed all 155 bytes. A parser that stopped
        // before the end could still match on the fields compared below.
        Assert.Equal(0, buffer.ReadableBytes());
        AssertSameRecord(FullTroop(), parsed);
    }

    [Fact]
    public void An_empty_record_is_two_zero_counts_the_fixed_fields_a_zero_count_and_two_empty_texts()
    {
        // An empty list is written as a zero count, and both an empty and a null text as a zero
        // length. The bytes therefore cannot tell empty from null, and all three read back as null
        // below.
        var empty = new TroopRecode { otherTroopRecords = [], playerPK = "", playerName = null };
        byte[] bytes = Bytes(empty.MapSerializeBytes);

        // The smallest record is 4 + 4 for the hero and soldier counts, 1 for hasWall, 3 × 8 and 4
        // × 4 for the numbers, 4 for the other-troop count, 2 + 2 for the text lengths and 4 for
        // killSoldierNum: 61 bytes.
        Assert.Equal(TroopRecode.MinByteSize, bytes.Length);
        Assert.Equal(Hex("00000000 00000000 00 0000000000000000 0000000000000000 0000000000000000 00000000 00000000 00000000 00000000 00000000 0000 0000 00000000"), bytes);
        var parsed = new TroopRecode();
        parsed.ParseSqlBytes(new ByteBuffer(bytes));
        Assert.Null(parsed.otherTroopRecords);
        Assert.Null(parsed.playerPK);
        Assert.Null(parsed.playerName);
    }

    [Fact]
    public void Hero_and_soldier_records_have_their_own_layout()
    {
        // The negative exp_add pins the signed form: -1 is written as FFFFFFFF.
        Assert.Equal(Hex("0001FBD1 FFFFFFFF"), Bytes(new HeroRecorde(130001) { exp_add = -1 }.MapSerializeBytes));
        Assert.Equal(Hex("0001AE15 00000064 00000028 00000005"),
            Bytes(new SoldierRecode(110101, 100) { num_left = 40, num_heal = 5 }.MapSerializeBytes));
    }

    [Fact]
    public void Battle_result_is_the_attacker_record_then_the_defender_record_without_the_done_flag()
    {
        var second = new TroopRecode { playerPK = "d" };
        // The flag is set here so that the last assertion means something: it comes back false
        // because the bytes do not carry it.
        var result = new BattleResult(FullTroop(), second) { isResultDone = true };

        // No count or separator stands between the two records, so the defender can be found only
        // by parsing the attacker to its exact end.
        byte[] expected = [.. Hex(FullTroopHex), .. Bytes(second.MapSerializeBytes)];
        Assert.Equal(expected, Bytes(b => result.ToSqlBytes(b)));

        var parsed = new BattleResult();
        parsed.ParseSqlBytes(new ByteBuffer(expected));
        AssertSameRecord(FullTroop(), parsed.br1);
        AssertSameRecord(second, parsed.br2);
        Assert.False(parsed.isResultDone);
    }

    [Fact]
    public void Parsing_appends_heroes_and_soldiers_and_keeps_other_troops_when_the_bytes_have_none()
    {
        // The two kinds of list behave differently on a record that is already filled: hero 2 is
        // added behind hero 1, while a zero other-troop count leaves the existing list object in
        // place. To get just what the bytes hold, parse into a new record.
        var kept = new List<TroopRecode> { new() };
        var record = new TroopRecode { heros = { new HeroRecorde(1) }, otherTroopRecords = kept };
        var source = new TroopRecode { heros = { new HeroRecorde(2) }, soldiers = { new SoldierRecode(3, 4) } };

        record.ParseSqlBytes(new ByteBuffer(Bytes(source.MapSerializeBytes)));

        Assert.Equal([1, 2], record.heros.Select(h => h.itemType));
        Assert.Equal(3, Assert.Single(record.soldiers).type);
        Assert.Same(kept, record.otherTroopRecords);
    }

    [Fact]
    public void Clone_is_deep_and_not_done()
    {
        var original = new BattleResult(FullTroop(), new TroopRecode()) { isResultDone = true };
        var clone = original.Clone();

        Assert.False(clone.isResultDone);
        AssertSameRecord(original.br1, clone.br1);
        // Equal fields alone would also pass for a shallow copy, so one element of each list is
        // checked to be a different object, the nested troop included.
        Assert.NotSame(original.br1.heros[0], clone.br1.heros[0]);
        Assert.NotSame(original.br1.soldiers[0], clone.br1.soldiers[0]);
        Assert.NotSame(original.br1.otherTroopRecords![0], clone.br1.otherTroopRecords![0]);
        Assert.Null(clone.br2.otherTroopRecords);
    }

    internal static void AssertSameRecord(TroopRecode expected, TroopRecode actual)
    {
        // Tuples are compared in list order, so the same heroes or soldiers in another order count
        // as different.
        Assert.Equal(expected.heros.Select(h => (h.itemType, h.exp_add)), actual.heros.Select(h => (h.itemType, h.exp_add)));
        Assert.Equal(expected.soldiers.Select(s => (s.type, s.num, s.num_left, s.num_heal)),
            actual.soldiers.Select(s => (s.type, s.num, s.num_left, s.num_heal)));
        Assert.Equal(
            (expected.hasWall, expected.wallHP, expected.totalWallHP, expected.morale, expected.npcLoseHPRatio, expected.npcAtk,
                expected.npcTech, expected.playerEXP, expected.playerPK, expected.playerName, expected.killSoldierNum),
            (actual.hasWall, actual.wallHP, actual.totalWallHP, actual.morale, actual.npcLoseHPRatio, actual.npcAtk,
                actual.npcTech, actual.playerEXP, actual.playerPK, actual.playerName, actual.killSoldierNum));
        // A null list and an empty one are treated as different. Once this passes, both are null
        // or neither is, which is what the null-forgiving access below relies on.
        Assert.Equal(expected.otherTroopRecords is null, actual.otherTroopRecords is null);
        if (expected.otherTroopRecords is null)
            return;
        Assert.Equal(expected.otherTroopRecords.Count, actual.otherTroopRecords!.Count);
        for (int i = 0; i < expected.otherTroopRecords.Count; i++)
            AssertSameRecord(expected.otherTroopRecords[i], actual.otherTroopRecords[i]);
    }
}
