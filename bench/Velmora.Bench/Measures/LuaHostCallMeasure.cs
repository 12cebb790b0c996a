using BenchmarkDotNet.Attributes;
using Velmora.Bench.Running;

namespace Velmora.Bench.Measures;

/// <summary>
/// A script calling a host method through the shell's bridge (<c>csv:GetValue(7, 3)</c>: two numbers in,
/// a string out), against a raw KeraLua C function making the same call in the same state. One operation
/// is one call.
/// </summary>
[Measure("lua-host-call", Operation = "call")]
public class LuaHostCallMeasure
{
    private LuaEnv _env = null!;
    private LuaFunction _bridged = null!;
    private LuaFunction _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _env = new LuaEnv();
        var table = HostCallScript.Table();
        _env["csv"] = table;
        HostCallScript.RegisterRaw(_env.State, table);
        _bridged = (LuaFunction)_env.DoString(HostCallScript.Bridged)[0]!;
        _raw = (LuaFunction)_env.DoString(HostCallScript.Raw)[0]!;
    }

    [GlobalCleanup]
    public void Cleanup() => _env.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = HostCallScript.CallsPerOperation)]
    public void RawCFunction() => _env.Call(_raw);

    [Benchmark(OperationsPerInvoke = HostCallScript.CallsPerOperation)]
    public void BridgeCall() => _env.Call(_bridged);
}
