/*
 * Checks how the CSV protocol table is parsed, where it can be loaded from and which tables are
 * refused. The demo table serves for the lookups and for comparing the three ways of loading,
 * while small tables built with Csv cover single rules. Parsing has to resolve type names into
 * layouts, so several tests check that a nested type is the same layout object that the table
 * gives by name.
 */
using Velmora.DevServer.Protocol;
using Velmora.DevServer.Tests.Infrastructure;
using Velmora.Pack;

namespace Velmora.DevServer.Tests.Protocol;

public sealed class ProtocolTableTests
{
    private const string Header = "id,name,direction,fields,note";

    /// <summary>
    /// The header and each row end in CRLF, so a call with no rows would still give a table with
    /// its header line.
    /// </summary>
    private static string Csv(params string[] rows) => string.Concat(new[] { Header }.Concat(rows).Select(r => r + "\r\n"));

    [Fact]
    public void The_demo_table_defines_the_messages_the_server_and_the_scripts_exchange()
    {
        var table = DemoProtocol.Table;

        var login = table["LoginAnswer"];
        Assert.Equal(ProtocolDirection.Down, login.Direction);
        Assert.Equal(["playerId:int", "name:string", "cityTile:int", "serverTime:long"], login.Fields.Select(f => $"{f.Name}:{f.Type}"));
        var units = table["MapUnits"].Fields.Single();
        Assert.Equal(ProtocolFieldKind.List, units.Type.Kind);
        Assert.Same(table["MapUnit"], units.Type.Element!.Layout);
        Assert.Equal(ProtocolFieldKind.BattleResult, table["BattleReport"].Fields.Single(f => f.Name == "result").Type.Kind);
        // A row that is found by name need not be a message: FindMessage gives null for the id of
        // Mail, but finds LoginRequest.
        Assert.Null(table.FindMessage(table["Mail"].Id));
        Assert.Same(table["LoginRequest"], table.FindMessage(table["LoginRequest"].Id));
    }

    [Fact]
    public void The_same_table_is_read_from_the_sources_from_a_pack_and_from_its_installed_package()
    {
        using var scratch = new TempFolder();
        scratch.Write("content/csv/" + ProtocolTable.FileName, File.ReadAllBytes(DemoProtocol.CsvPath));
        var pack = ContentPacker.Pack(Path.Combine(scratch.Path, "content"), Path.Combine(scratch.Path, "out"));

        var sources = Describe(DemoProtocol.Table);
        Assert.Equal(sources, Describe(ProtocolTable.LoadFromContent(pack.OutDir)));
        Assert.Equal(sources, Describe(ProtocolTable.LoadFromPackage(pack.PackagePath)));
        // The scratch root holds the content and out folders but is not itself a content folder
        // with a table, so loading from it must fail.
        Assert.Throws<FileNotFoundException>(() => ProtocolTable.LoadFromContent(scratch.Path));
    }

    /// <summary>
    /// Each load builds its own table, so they are compared as text. The rows stay in table order,
    /// which makes a changed order fail as well.
    /// </summary>
    private static IEnumerable<string> Describe(ProtocolTable table) =>
        table.Layouts.Select(l => $"{l.Id} {l.Name} {l.Direction} {string.Join(';', l.Fields.Select(f => $"{f.Name}:{f.Type}"))}");

    /// <summary>
    /// Each table breaks one rule. MapUnit is unknown here because these tables do not contain the
    /// demo's rows, and 40000 lies above the highest id, 32767. In the row with b:B the name B
    /// exists, but as an up message, and only a struct can be nested.
    /// </summary>
    public static TheoryData<string, string> BadTables => new()
    {
        { Csv("2,B,up,,", "1,A,up,,"), "ids ascend" },
        { Csv("1,A,up,x:int;x:int,"), "not a new field" },
        { Csv("1,A,up,x:Unknown,"), "unknown type 'Unknown'" },
        { Csv("1,A,up,x:MapUnit,"), "unknown type 'MapUnit'" },
        { Csv("1,A,sideways,,"), "is not up, down or struct" },
        { Csv("1,A,up,,", "2,A,down,,"), "is not a new name" },
        { Csv("1,A,up,justaname,"), "not a new field written name:type" },
        { Csv("40000,A,up,,"), "is not a whole number from 1 to 32767" },
        { Csv("x,A,up,,"), "is not a whole number" },
        { Csv("1,A,down,b:B,", "2,B,up,x:int,"), "unknown type 'B'" },
        { "id,name\r\n1,A\r\n", "the header has 2 columns" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_table_that_does_not_say_what_goes_on_the_wire_is_refused_with_the_reason(string csv, string reason)
    {
        var error = Assert.Throws<ProtocolException>(() => ProtocolTable.Parse(csv));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_struct_row_may_come_after_the_messages_that_nest_it()
    {
        // Ids must ascend, so a struct with id 9 has to follow message 1; the type name Item is
        // therefore used before its row is read.
        var table = ProtocolTable.Parse(Csv("1,A,down,items:Item[],", "9,Item,struct,x:short,"));

        Assert.Same(table["Item"], table["A"].Fields[0].Type.Element!.Layout);
    }
}
