/*
 * Generates Lua source for a table of forwarding functions, runs it in the shared Lua environment
 * and returns the ScriptCalls object they report to.
 */
namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>Defines a global script table whose every named operation records its call, and gives the record.</summary>
internal static class RecordingTable
{
    public static readonly string[] TcpMgrOperations =
    [
        "OnConnected", "OnDisconnected", "OnByteBuffer", "OnBytesSend", "Update",
        "OnApplicationReactive", "OnApplicationIntoBackground", "OnDisconnectedException",
    ];

    public static ScriptCalls Define(string table, IEnumerable<string> operations)
    {
        var calls = new ScriptCalls();
        string recorder = "__record_" + table;
        // The generated functions look this global up by name when called; the table name in it
        // keeps two tables' records apart.
        LuaScripts.Env[recorder] = calls;
        // For table "T" and operation "Update" this gives: function T:Update(arg)
        // __record_T:Record("Update", arg) end.
        var functions = operations.Select(name =>
            $"function {table}:{name}(arg) {recorder}:Record(\"{name}\", arg) end");
        LuaScripts.Env.DoString($"{table} = {{}}\n" + string.Join('\n', functions), "recording table " + table);
        return calls;
    }
}
