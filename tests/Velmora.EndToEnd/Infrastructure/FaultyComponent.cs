using Velmora.Engine;

namespace Velmora.EndToEnd.Infrastructure;

/// <summary>Runs the fault it is given in its next Update, on the main thread in the middle of play, once.</summary>
public sealed class FaultyComponent : Component
{
    public Action? Next { get; set; }

    protected override void Update()
    {
        var fault = Next;
        Next = null;
        fault?.Invoke();
    }
}
