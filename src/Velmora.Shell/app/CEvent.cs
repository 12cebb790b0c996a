/// <summary>
/// One dispatch as data handlers see it. Propagation works per handler owner: after
/// <see cref="stopPropagation"/> only further handlers of the same owner run, after
/// <see cref="stopImmediatePropagation"/> none.
/// </summary>
public sealed class CEvent
{
    private readonly int _id;
    private readonly string _name;
    private readonly object? _data;
    private readonly IDispatcher _dispatcher;
    private bool _isStoped;
    private bool _isLocked;
    // owner of the handler admitted last
    private object? _currentTarget;

    public CEvent(int id, string name, object? data, IDispatcher dispatcher)
    {
        _id = id;
        _name = name;
        _data = data;
        _dispatcher = dispatcher;
    }

    public int id => _id;

    /// <summary>The name of a dispatch by name, else empty.</summary>
    public string name => _name;

    public object? data => _data;

    public IDispatcher dispatcher => _dispatcher;

    public IDispatcher target => _dispatcher;

    public bool isStoped => _isStoped;

    public bool isLocked => _isLocked;

    public object? currentTarget => _currentTarget;

    public void stopPropagation() => _isStoped = true;

    public void stopImmediatePropagation()
    {
        _isStoped = true;
        _isLocked = true;
    }

    /// <summary>Whether a handler of <paramref name="owner"/> may still run; admitting it makes it the current target.</summary>
    public bool canBeDisptached(object? owner)
    {
        if (_isLocked)
            return false;
        if (_isStoped)
            return ReferenceEquals(owner, _currentTarget);
        _currentTarget = owner;
        return true;
    }
}
