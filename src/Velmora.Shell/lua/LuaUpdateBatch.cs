using Velmora.Engine;

/// <summary>
/// Holds an environment's lock over a run of behaviours' updates: each script call then re-enters the
/// lock it already holds instead of taking it. Other threads wait for the run, as they wait for a call.
/// </summary>
internal sealed class LuaUpdateBatch(Lock gate) : IUpdateBatch
{
    public void Open() => gate.Enter();

    public void Close() => gate.Exit();
}
