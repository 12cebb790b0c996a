/*
 * Checks that a Lua function placed in a static slot of the connection managers or the framing
 * adapter runs instead of the C# operation. The constructor defines two such functions: one
 * records the bytes it gets, the other answers true. Tests fill slots, call the operation and then
 * look at both the record and the missing normal effect. Slots outlive a test, so Dispose empties
 * them.
 */
using System.Buffers;
using Velmora.Shell.Tests.Infrastructure;
using static Velmora.Shell.Tests.Net.ByteBufferTests;

namespace Velmora.Shell.Tests.Net;

/// <summary>The scripts' override slots of the connection managers and the framing adapter.</summary>
public sealed class NetOverrideSlotTests : IDisposable
{
    private readonly ShellRun _run = ShellRun.ForTestClass();
    private readonly ScriptCalls _calls = new();

    public NetOverrideSlotTests()
    {
        LuaScripts.Env["calls"] = _calls;
        LuaScripts.Env.DoString("""
            function record(self, bytes) calls:Record('overridden', bytes) end
            function answer(self) return true end
            """, "overrides");
    }

    public void Dispose()
    {
        // The slots are static and hold functions of this run's Lua environment, so they are
        // emptied before that environment goes away.
        Hotfix.ClearSlots();
        _run.Dispose();
    }

    private static LuaFunction Function(string name) => (LuaFunction)LuaScripts.Env[name]!;

    [Fact]
    public void A_filled_slot_runs_instead_of_the_managers_operation_with_the_object_and_its_arguments()
    {
        // Defined so that the failure event a real Send without a connection would raise has
        // somewhere to be recorded.
        var scripts = RecordingTable.Define(ScriptTables.TcpMgr, RecordingTable.TcpMgrOperations);
        TcpManager.Instance!.Init();
        TcpManager.tcpType = 1;
        TcpManager.__Hotfix0_Send = Function("record");
        TcpManager_Other.__Hotfix0_IsTcpConnected = Function("answer");

        TcpManager.Instance.Send([0, 3, 7]);

        // no connection, yet the override answered instead of the failure event
        Assert.Empty(scripts.Events);
        // The recorder shows bytes as hex, so 0, 3, 7 reads 000307.
        Assert.Equal("000307", Assert.Single(_calls.All).Argument);
        Assert.True(TcpManager_Other.Instance!.IsTcpConnected());
        // Each manager class has its own slots: the override on the other one must not change this
        // answer.
        Assert.False(TcpManager.Instance.IsTcpConnected());
    }

    [Fact]
    public void The_constructor_slot_sees_each_new_framing_adapter_and_an_unpack_override_takes_the_bytes()
    {
        LuaScripts.Env.DoString("function made(self) calls:Record('made', nil) end", "ctor");
        // Has to be filled before the adapter is created, as it runs during construction.
        TcpManagerPackage._c__Hotfix0_ctor = Function("made");
        TcpManagerPackage.__Hotfix0_Unpack = Function("record");
        var package = new TcpManagerPackage();
        var pending = new ReadOnlySequence<byte>(Bytes("00 03 09"));
        var bodies = new List<byte[]>();

        package.Unpack(ref pending, bodies.Add);

        Assert.Equal(["made ", "overridden 000309"], _calls.All.Select(c => c.Name + " " + c.Argument));
        Assert.Empty(bodies);
        // The override takes all pending bytes although it returns nothing; otherwise the same
        // bytes would be handed over again with the next read.
        Assert.True(pending.IsEmpty);
    }

    [Fact]
    public void Clearing_the_slots_empties_those_of_the_network_classes()
    {
        // Any function will do here, as the slots are never called; only their being filled and
        // emptied counts.
        TcpManager.__Hotfix0_Connet = Function("record");
        TcpManager_Other.__Hotfix0_Connet = Function("record");
        TcpManagerPackage.__Hotfix0_Pack = Function("record");

        Hotfix.ClearSlots();

        Assert.Null(TcpManager.__Hotfix0_Connet);
        Assert.Null(TcpManager_Other.__Hotfix0_Connet);
        Assert.Null(TcpManagerPackage.__Hotfix0_Pack);
    }
}
