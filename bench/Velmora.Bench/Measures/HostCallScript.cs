using NativeFunction = KeraLua.LuaFunction;
using LuaState = KeraLua.Lua;

namespace Velmora.Bench.Measures;

/// <summary>
/// The host call the lua-host-call measures time: a script asks a CSV table for a cell by two numbers
/// and gets a string back, 1,000 times per operation; and the raw KeraLua C function that does the
/// same call on the same table, registered as a global, for the baseline.
/// </summary>
public static class HostCallScript
{
    public const int CallsPerOperation = 1_000;

    public const string RawName = "rawGetValue";

    /// <summary>The script's loop through the bridge, as a chunk returning the function to call.</summary>
    public const string Bridged = "local csv = csv return function() for i = 1, 1000 do local s = csv:GetValue(7, 3) end end";

    /// <summary>The same loop through the raw C function.</summary>
    public const string Raw = "local get = rawGetValue return function() for i = 1, 1000 do local s = get(7, 3) end end";

    private static readonly NativeFunction s_raw = RawGetValue;
    private static CsvTable? s_table;

    /// <summary>A small table with a row of id 7.</summary>
    public static CsvTable Table() => CsvTable.GetAssetLoadCsv("c0,c1,c2,c3\r\n1,a,b,c\r\n7,seven,eight,nine\r\n9,x,y,z\r\n");

    /// <summary>Makes <see cref="RawName"/> the raw C function over <paramref name="table"/> in <paramref name="state"/>.</summary>
    public static void RegisterRaw(LuaState state, CsvTable table)
    {
        s_table = table;
        state.PushCFunction(s_raw);
        state.SetGlobal(RawName);
    }

    private static int RawGetValue(IntPtr thread)
    {
        var state = LuaState.FromIntPtr(thread);
        state.PushString(s_table!.GetValue((int)state.ToInteger(1), (int)state.ToInteger(2)));
        return 1;
    }
}
