using BenchmarkDotNet.Attributes;
using Velmora.Bench.Running;

namespace Velmora.Bench.Measures;

/// <summary>
/// The same host call through NLua's reflection bridge (the binding the shell ran on before its own),
/// against the same raw KeraLua C function in NLua's state: NLua's figure beside lua-host-call's.
/// </summary>
[Measure("lua-host-call-nlua", Operation = "call")]
public class LuaHostCallNLuaMeasure
{
    private NLua.Lua _lua = null!;
    private NLua.LuaFunction _bridged = null!;
    private NLua.LuaFunction _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _lua = new NLua.Lua();
        var table = HostCallScript.Table();
        _lua["csv"] = table;
        HostCallScript.RegisterRaw(_lua.State, table);
        _bridged = (NLua.LuaFunction)_lua.DoString(HostCallScript.Bridged)[0];
        _raw = (NLua.LuaFunction)_lua.DoString(HostCallScript.Raw)[0];
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = HostCallScript.CallsPerOperation)]
    public void RawCFunction() => _raw.Call();

    [Benchmark(OperationsPerInvoke = HostCallScript.CallsPerOperation)]
    public void NLuaCall() => _bridged.Call();
}
