namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>The events a socket client raised, in order, each with its data (a body in hex).</summary>
internal sealed class ClientEvents
{
    private readonly Lock _gate = new();
    private readonly List<string> _events = [];

    public IReadOnlyList<string> All
    {
        get
        {
            lock (_gate)
                return _events.ToArray();
        }
    }

    public IEnumerable<string> Received => All.Where(e => e.StartsWith("receive ", StringComparison.Ordinal)).Select(e => e["receive ".Length..]);

    public void Add(string name, byte[]? data = null)
    {
        lock (_gate)
            _events.Add(data is null ? name : name + " " + Convert.ToHexString(data));
    }

    public bool Has(string name) => All.Contains(name);
}
