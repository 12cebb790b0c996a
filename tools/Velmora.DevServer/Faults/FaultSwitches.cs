namespace Velmora.DevServer.Faults;

/// <summary>
/// The fault switches of the HTTP services, set through the library or the admin endpoint. A request
/// takes the switch of its exact path first, else the global one; a counted switch is used up by the
/// requests it spoils. Safe to use from any thread.
/// </summary>
public sealed class FaultSwitches
{
    private readonly Lock _lock = new();
    // by path; the global switch under the empty key
    private readonly Dictionary<string, Fault> _faults = new(StringComparer.Ordinal);

    /// <summary>The switches on now.</summary>
    public IReadOnlyList<Fault> Active
    {
        get
        {
            lock (_lock)
                return [.. _faults.Values];
        }
    }

    /// <summary>Turns a switch on, replacing the one of the same path.</summary>
    public void Set(Fault fault)
    {
        if (fault.Times is <= 0)
            throw new ArgumentOutOfRangeException(nameof(fault), "a counted fault spoils at least one request");
        lock (_lock)
            _faults[fault.Path ?? string.Empty] = fault;
    }

    /// <summary>Turns off the switch of <paramref name="path"/>, or the global one for null.</summary>
    public void Clear(string? path)
    {
        lock (_lock)
            _faults.Remove(path ?? string.Empty);
    }

    public void ClearAll()
    {
        lock (_lock)
            _faults.Clear();
    }

    /// <summary>The fault a request on <paramref name="path"/> meets, counting it against the switch; null for none.</summary>
    internal Fault? Take(string path)
    {
        lock (_lock)
        {
            var key = _faults.ContainsKey(path) ? path : string.Empty;
            if (!_faults.TryGetValue(key, out var fault))
                return null;
            if (fault.Times is { } times)
            {
                if (times == 1)
                    _faults.Remove(key);
                else
                    _faults[key] = fault with { Times = times - 1 };
            }
            return fault;
        }
    }
}
