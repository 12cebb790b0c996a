/*
 * Measures the managed bytes the current thread allocates over 1,000 rounds of four script calls:
 * a pinned function, the same function through env.Call, and two methods of a script table seen
 * through IFrameTable.
 */
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Lua;

/// <summary>The calls made every frame allocate no managed memory once warm.</summary>
public sealed class LuaAllocationTests
{
    private const int Calls = 1_000;

    [Fact]
    public void Per_frame_calls_into_the_scripts_allocate_nothing()
    {
        using var scripts = new LuaScripts();
        var env = LuaScripts.Env;
        env.DoString("n = 0 function update() n = n + 1 end TcpMgr = { Update = function(self) n = n + 1 end, Progress = function(self, p) n = n + p end }", "test");
        var update = (LuaFunction)env["update"]!;
        using var pinned = env.Pin(update);
        var table = env.GetTable<IFrameTable>("TcpMgr")!;
        // Warm-up: one-time costs of the first calls must fall before the first reading of the
        // counter.
        for (int i = 0; i < 100; i++)
        {
            pinned.Call();
            env.Call(update);
            table.Update();
            table.Progress(0.5f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Calls; i++)
        {
            pinned.Call();
            env.Call(update);
            table.Update();
            table.Progress(0.5f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Proves the calls did run: a round adds 1 + 1 + 1 + 0.5 = 3.5 to n, so 100 + 1,000 rounds
        // give 3850.
        Assert.Equal(3.5 * (100 + Calls), Convert.ToDouble(env["n"]));
    }
}

/// <summary>A script table called every frame, as the connection managers call theirs.</summary>
public interface IFrameTable
{
    void Update();

    void Progress(float value);
}
