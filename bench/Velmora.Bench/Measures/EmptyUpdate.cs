using Velmora.Engine;

namespace Velmora.Bench.Measures;

/// <summary>A component whose per-frame work is nothing, so a loop over many of them measures the loop.</summary>
public class EmptyUpdate : Component
{
    protected internal override void Update()
    {
    }
}
