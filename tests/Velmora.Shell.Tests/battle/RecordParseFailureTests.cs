/*
 * Checks that damaged bytes make parsing fail with InvalidDataException and that a failed parse
 * leaves no trace. The bytes come from the full troop record of the layout tests, cut short or
 * altered, or from hand-built hex. The outer exception carries one fixed message, while the inner
 * one names the cause, so the tests look there for the detail.
 */
using static Velmora.Shell.Tests.battle.RecordLayoutTests;

namespace Velmora.Shell.Tests.battle;

public class RecordParseFailureTests
{
    private static readonly byte[] s_full = Bytes(FullTroop().MapSerializeBytes);

    /// <summary>
    /// Gives lengths 0 to 154 for the 155-byte record. The full length is left out because it
    /// parses.
    /// </summary>
    public static TheoryData<int> CutPoints()
    {
        var cuts = new TheoryData<int>();
        for (int length = 0; length < s_full.Length; length++)
            cuts.Add(length);
        return cuts;
    }

    [Theory]
    [MemberData(nameof(CutPoints))]
    public void A_record_cut_anywhere_fails_and_changes_neither_record_nor_read_position(int length)
    {
        // The record starts with a name and a hero so that a partial parse would show: the hero
        // list would grow or the name would change. The read position must also return to 0, even
        // when the cut lies in the last field.
        var record = new TroopRecode { playerName = "before", heros = { new HeroRecorde(1) } };
        var buffer = new ByteBuffer(s_full[..length]);

        var error = Assert.Throws<InvalidDataException>(() => record.ParseSqlBytes(buffer));

        Assert.Equal(TroopRecode.ParseErrorMessage, error.Message);
        Assert.NotNull(error.InnerException);
        Assert.Equal(0, buffer.ReadIndex);
        Assert.Equal("before", record.playerName);
        Assert.Single(record.heros);
        Assert.Empty(record.soldiers);
        Assert.Null(record.otherTroopRecords);
    }

    [Fact]
    public void Unused_zeroed_storage_behind_the_written_bytes_is_not_read_as_record()
    {
        // a grown buffer holds zeros past its written content; a cut record must not be completed from them
        var buffer = new ByteBuffer(256);
        // Leaves out the last 6 bytes: the final 2 of playerName and the 4 of killSoldierNum. The
        // 256-byte storage has room for them, so a parser that checked against the storage size
        // and not WriteIndex would succeed.
        buffer.WriteBytes(s_full, 0, s_full.Length - 6);

        Assert.Throws<InvalidDataException>(() => new TroopRecode().ParseSqlBytes(buffer));
    }

    [Theory]
    [InlineData("7FFFFFFF", "hero count 2147483647")]
    [InlineData("FFFFFFFF", "hero count -1")]
    [InlineData("00000000 00100000", "soldier count 1048576")]
    public void A_count_larger_than_the_bytes_or_negative_fails_before_anything_is_read_for_it(string head, string detail)
    {
        // The 64 bytes behind the head hold 8 heroes or 4 soldiers at most, far fewer than the
        // counts claim. The inner message must name the count, which shows that the count itself
        // was refused.
        byte[] bytes = [.. Hex(head), .. new byte[64]];

        var error = Assert.Throws<InvalidDataException>(() => new TroopRecode().ParseSqlBytes(new ByteBuffer(bytes)));

        Assert.Contains(detail, error.InnerException!.Message);
    }

    [Fact]
    public void A_negative_text_length_fails()
    {
        byte[] bytes = Bytes(new TroopRecode { playerPK = "x" }.MapSerializeBytes);
        // Counts back from the end of an empty record: 61 − 4 for killSoldierNum − 2 for the
        // playerName length − 2 for the playerPK length = 53. This holds because the lists are
        // empty, so what precedes the text has a fixed size.
        int pkLength = TroopRecode.MinByteSize - 4 - 2 - 2;
        // FFFF is -1 as a signed 16-bit length.
        bytes[pkLength] = 0xFF;
        bytes[pkLength + 1] = 0xFF;

        var error = Assert.Throws<InvalidDataException>(() => new TroopRecode().ParseSqlBytes(new ByteBuffer(bytes)));

        Assert.Contains("negative", error.InnerException!.Message);
    }

    [Fact]
    public void Other_troops_nested_without_end_fail_instead_of_exhausting_the_stack()
    {
        // each level: empty hero and soldier lists, the fixed fields, then one more other troop
        var level = Hex("00000000 00000000 00 0000000000000000 0000000000000000 0000000000000000 00000000 00000000 00000000 00000000 00000001");
        var buffer = new ByteBuffer();
        for (int i = 0; i < 200; i++)
            buffer.WriteBytes(level);
        // Closes the levels with two empty texts and a zero killSoldierNum each, so bytes do not
        // run out and the failure has to come from the depth.
        for (int i = 0; i < 200; i++)
            buffer.WriteBytes(Hex("0000 0000 00000000"));

        var error = Assert.Throws<InvalidDataException>(() => new TroopRecode().ParseSqlBytes(buffer));

        Assert.Contains("nested", error.InnerException!.Message);
    }

    [Fact]
    public void A_battle_result_whose_defender_record_is_cut_leaves_both_records_unchanged()
    {
        // The attacker's bytes are complete and only the defender's stop, after 20 of 155. The
        // attacker must still stay empty, so neither record may be filled until both have parsed.
        byte[] bytes = [.. s_full, .. s_full[..20]];
        var result = new BattleResult();

        Assert.Throws<InvalidDataException>(() => result.ParseSqlBytes(new ByteBuffer(bytes)));

        Assert.Empty(result.br1.heros);
        Assert.Null(result.br1.playerPK);
    }
}
