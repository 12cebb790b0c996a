/*
 * Encodes and decodes message bodies with one codec over the demo table, and checks both
 * directions and the errors. The round-trip test takes its cases from the table itself, fills them
 * with SampleValues and compares the two value sets as text through Flatten. Two tests pin exact
 * bytes, so a change of byte order, field order or count width fails even when Encode and Decode
 * still agree with each other. The remaining two feed values and bodies that do not fit the table
 * and look for the reason in the ProtocolException.
 */
using Velmora.DevServer.Protocol;
using Velmora.DevServer.Tests.Infrastructure;

namespace Velmora.DevServer.Tests.Protocol;

public sealed class ProtocolCodecTests
{
    private readonly ProtocolCodec _codec = new(DemoProtocol.Table);

    public static TheoryData<string> Messages()
    {
        var data = new TheoryData<string>();
        // Struct rows are left out because Encode refuses them by name: the MapUnit row of
        // BadValues expects exactly that error.
        foreach (var layout in DemoProtocol.Table.Layouts.Where(l => l.Direction != ProtocolDirection.Struct))
            data.Add(layout.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_message_of_the_table_reads_back_as_written(string name)
    {
        var layout = DemoProtocol.Table[name];
        var values = SampleValues.For(layout);

        var body = _codec.Encode(name, values);
        var decoded = _codec.Decode(body);

        Assert.Same(layout, decoded.Layout);
        // The values are compared as text because nested lists and battle records would otherwise
        // depend on how their classes define equality.
        Assert.Equal(Flatten(values), Flatten(decoded.Values));
        // The id leads the body, high byte first: 1002 is sent as 0x03 0xEA, and (3 << 8) | 234
        // gives 1002 again.
        Assert.Equal(layout.Id, (body[0] << 8) | body[1]);
    }

    [Fact]
    public void A_body_is_the_id_and_the_fields_in_table_order_in_the_buffers_byte_forms()
    {
        var body = _codec.Encode("LoginAnswer", new ProtocolValues { ["playerId"] = 1001, ["name"] = "ab", ["cityTile"] = 522, ["serverTime"] = 258L });

        byte[] expected =
        [
            0x03, 0xEA, // 1002
            0x00, 0x00, 0x03, 0xE9, // 1001
            0x00, 0x02, (byte)'a', (byte)'b',
            0x00, 0x00, 0x02, 0x0A, // 522
            0, 0, 0, 0, 0, 0, 0x01, 0x02, // 258
        ];
        Assert.Equal(expected, body);
    }

    [Fact]
    public void Lists_carry_a_32_bit_count_and_a_battle_record_its_own_byte_form()
    {
        var battle = SampleValues.Battle(3);
        var record = new ByteBuffer();
        battle.MapSerializeBytes(record);

        var body = _codec.Encode("BattleReport", new ProtocolValues { ["marchId"] = 1, ["targetTile"] = 2, ["winner"] = (byte)1, ["result"] = battle });
        var units = _codec.Encode("MapUnits", new ProtocolValues { ["units"] = new List<object?>() });

        // The record starts at byte 11, after the 2-byte id, two 4-byte ints and the 1-byte
        // winner. Its buffer is cut at WriteIndex so that only written bytes are compared.
        Assert.Equal(record.GetOriginalBytes()[..record.WriteIndex], body[(2 + 4 + 4 + 1)..]);
        // An empty list still sends its count: the id 0x044E (1102) is followed by four zero bytes
        // and nothing else.
        Assert.Equal(new byte[] { 0x04, 0x4E, 0, 0, 0, 0 }, units);
    }

    public static TheoryData<string, ProtocolValues, string> BadValues => new()
    {
        { "LoginRequest", new ProtocolValues(), "'name' is not given" },
        { "LoginRequest", new ProtocolValues { ["name"] = "a", ["extra"] = 1 }, "has no field 'extra'" },
        { "MarchRequest", new ProtocolValues { ["targetTile"] = "far" }, "field targetTile" },
        { "MarchRequest", new ProtocolValues { ["targetTile"] = 1L << 40 }, "field targetTile" },
        { "MapUnits", new ProtocolValues { ["units"] = 5 }, "field units" },
        { "MapUnit", new ProtocolValues(), "is a struct, not a message" },
        { "NoSuchMessage", new ProtocolValues(), "has no row 'NoSuchMessage'" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Values_that_do_not_fit_the_table_are_refused_before_anything_is_sent(string name, ProtocolValues values, string reason)
    {
        var error = Assert.Throws<ProtocolException>(() => _codec.Encode(name, values));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first two bytes of a body are the id, so 0x7F00 reads as 32512 and 0x2329 as 9001. After
    /// 0x03E9, a string length of 5 with one byte behind it is cut short, while a length of 1
    /// leaves 0xFF over. After 0x044E, the count 0x7FFFFFFF claims 2147483647 items with no bytes
    /// to hold them.
    /// </summary>
    public static TheoryData<byte[], string> BadBodies => new()
    {
        { [], "cut short" },
        { [0x7F, 0x00], "no message has id 32512" },
        { [0x23, 0x29], "no message has id 9001" },
        { [0x03, 0xE9, 0x00, 0x05, (byte)'a'], "cut short" },
        { [0x03, 0xE9, 0x00, 0x01, (byte)'a', 0xFF], "1 bytes follow the last field" },
        { [0x04, 0x4E, 0x7F, 0xFF, 0xFF, 0xFF], "a list of 2147483647 items" },
        { [0x04, 0xB3, 0, 0, 0, 1, 0, 0, 0, 2, 1, 0, 0, 0], "TroopRecode" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void A_body_that_does_not_fit_the_table_fails_with_a_protocol_error(byte[] body, string reason)
    {
        var error = Assert.Throws<ProtocolException>(() => _codec.Decode(body));
        // The reason may stand in the protocol error or in the exception it wraps, so both
        // messages are searched.
        Assert.Contains(reason, error.Message + " " + error.InnerException?.Message, StringComparison.Ordinal);
    }

    // values as comparable text: battle records by their byte form, structs and lists element by element
    internal static string Flatten(object? value) => value switch
    {
        null => "null",
        ProtocolValues values => "{" + string.Join(",", values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + Flatten(p.Value))) + "}",
        List<object?> items => "[" + string.Join(",", items.Select(Flatten)) + "]",
        BattleResult battle => Convert.ToHexString(BattleBytes(battle)),
        _ => value.GetType().Name + ":" + Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture),
    };

    private static byte[] BattleBytes(BattleResult battle)
    {
        var buffer = new ByteBuffer();
        battle.MapSerializeBytes(buffer);
        // The written part ends at WriteIndex; bytes of the array beyond it are not part of the
        // record.
        return buffer.GetOriginalBytes()[..buffer.WriteIndex];
    }
}
