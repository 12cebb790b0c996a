/*
 * Checks that the Lua codec and the C# codec agree on the wire format. The constructor swaps in a
 * new process-wide Lua environment, loads the protocol module, defines small Lua helpers and
 * redirects the table lookup to the demo csv. The tests then encode on one side, call a helper
 * through the environment, and compare on the other. The scripts write whole frames with a length
 * prefix, while both decoders take the bare body.
 */
using Velmora.DevServer.Protocol;
using Velmora.DevServer.Tests.Infrastructure;

namespace Velmora.DevServer.Tests.Protocol;

/// <summary>
/// The scripts' codec (content/lua/net/Protocol.lua) against the server's, both reading the demo table:
/// what one writes the other reads, byte for byte. The scripts find the table through CsvTable, here
/// given the sources' text through its override slot instead of the csv bundle.
/// </summary>
public sealed class LuaProtocolTests : IDisposable
{
    private readonly ProtocolCodec _codec = new(DemoProtocol.Table);
    private readonly LuaEnv _env;

    public LuaProtocolTests()
    {
        // Must come before luaEnv is read: the property is static, and the other order would load
        // everything into the environment being replaced.
        LuaBehaviour.ReplaceEnvironment();
        _env = LuaBehaviour.luaEnv;
        _env["protocolCsv"] = File.ReadAllText(DemoProtocol.CsvPath);
        var module = File.ReadAllText(Path.Combine(DemoProtocol.ContentFolder, "lua", "net", "Protocol.lua"));
        // Wrapping the source in a function turns the module's return value into the global
        // Protocol. The newline before end keeps a closing line comment in the module from
        // swallowing it.
        _env.DoString("Protocol = (function()\n" + module + "\nend)()", "Protocol");
        _env.DoString("""
            local CsvTable = luanet.import_type("CsvTable")
            local ByteBuffer = luanet.import_type("ByteBuffer")
            function protocolTable(name)
                if name == "Protocol.csv" then return CsvTable.GetAssetLoadCsv(protocolCsv) end
            end
            function reencode(body)
                local name, values = Protocol.Decode(ByteBuffer(body))
                return Protocol.Encode(name, values):ToArray()
            end
            function login(name)
                return Protocol.Encode("LoginRequest", { name = name }):ToArray()
            end
            function unitNames(body)
                local _, values = Protocol.Decode(ByteBuffer(body))
                local names = {}
                for i, unit in ipairs(values.units) do names[i] = unit.name .. "@" .. unit.tile end
                return table.concat(names, ",")
            end
            """, "test");
        // Can be set only after the script above has defined protocolTable. The function returns
        // nil for names other than Protocol.csv.
        CsvTable.__Hotfix0_GetTable = (LuaFunction)_env["protocolTable"]!;
    }

    public void Dispose() => LuaBehaviour.ReplaceEnvironment();

    [Theory]
    [MemberData(nameof(ProtocolCodecTests.Messages), MemberType = typeof(ProtocolCodecTests))]
    public void The_scripts_read_every_message_the_server_writes_and_write_it_back_byte_for_byte(string name)
    {
        var body = _codec.Encode(name, SampleValues.For(DemoProtocol.Table[name]));

        var frame = (byte[])_env.Call((LuaFunction)_env["reencode"]!, [body])!;

        // The prefix is big-endian and counts its own two bytes: a body of 300 gives 302, sent as
        // 1 and 46.
        Assert.Equal(body.Length + 2, (frame[0] << 8) | frame[1]);
        Assert.Equal(body, frame[2..]);
    }

    [Fact]
    public void A_login_the_scripts_write_is_the_one_the_server_reads()
    {
        var frame = (byte[])_env.Call((LuaFunction)_env["login"]!, ["Warden"])!;

        // The two prefix bytes are cut off because the codec decodes a body, not a frame.
        var message = _codec.Decode(frame[2..]);
        Assert.Equal("LoginRequest", message.Name);
        Assert.Equal("Warden", message.Values.Get<string>("name"));
    }

    [Fact]
    public void Lists_of_structs_reach_the_scripts_as_tables_in_order()
    {
        var units = new List<object?> { Unit(1, "Ashford", 522), Unit(2, "Wolf Den", 7) };
        var body = _codec.Encode("MapUnits", new ProtocolValues { ["units"] = units });

        // Tile 522 stays ahead of 7, so the order is the list's own and not sorted by tile.
        Assert.Equal("Ashford@522,Wolf Den@7", _env.Call((LuaFunction)_env["unitNames"]!, [body]));
    }

    /// <summary>
    /// Starts from sample values and overrides just the two fields that the Lua helper prints.
    /// </summary>
    private static ProtocolValues Unit(int seed, string name, int tile)
    {
        var unit = SampleValues.For(DemoProtocol.Table["MapUnit"], seed);
        unit["name"] = name;
        unit["tile"] = tile;
        return unit;
    }
}
