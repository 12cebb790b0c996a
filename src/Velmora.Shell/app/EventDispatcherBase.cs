/// <summary>
/// Delivers events, by id or by name, to the handlers registered for them. A name's id is
/// <see cref="EventNameHash.Of"/>, so names and numbers share one id space. Data handlers run before
/// plain ones; each dispatch works on copies of the lists, so handlers added or removed meanwhile take
/// effect from the next dispatch. Main thread only.
/// </summary>
public class EventDispatcherBase : IDispatcher
{
    private readonly Dictionary<int, List<EventHandlerFunction>> listners = [];
    private readonly Dictionary<int, List<DataEventHandlerFunction>> dataListners = [];
    private readonly IDispatcher _target;

    public EventDispatcherBase()
    {
        _target = this;
    }

    /// <summary>For a dispatcher that is part of another object: events name that object as their dispatcher.</summary>
    internal EventDispatcherBase(IDispatcher target)
    {
        _target = target;
    }

    public void addEventListener(string name, EventHandlerFunction handler) => Add(listners, EventNameHash.Of(name), handler);
    public void addEventListener(int id, EventHandlerFunction handler) => Add(listners, id, handler);
    public void addEventListener(string name, DataEventHandlerFunction handler) => Add(dataListners, EventNameHash.Of(name), handler);
    public void addEventListener(int id, DataEventHandlerFunction handler) => Add(dataListners, id, handler);

    public void removeEventListener(string name, EventHandlerFunction handler) => Remove(listners, EventNameHash.Of(name), handler);
    public void removeEventListener(int id, EventHandlerFunction handler) => Remove(listners, id, handler);
    public void removeEventListener(string name, DataEventHandlerFunction handler) => Remove(dataListners, EventNameHash.Of(name), handler);
    public void removeEventListener(int id, DataEventHandlerFunction handler) => Remove(dataListners, id, handler);

    public void dispatchEvent(int id) => Dispatch(id, null, string.Empty);
    public void dispatchEvent(int id, object? data) => Dispatch(id, data, string.Empty);
    public void dispatchEvent(string name) => Dispatch(EventNameHash.Of(name), null, name);
    public void dispatchEvent(string name, object? data) => Dispatch(EventNameHash.Of(name), data, name);

    public void dispatch(int id) => Dispatch(id, null, string.Empty);
    public void dispatch(int id, object? data) => Dispatch(id, data, string.Empty);
    public void dispatch(string name) => Dispatch(EventNameHash.Of(name), null, name);
    public void dispatch(string name, object? data) => Dispatch(EventNameHash.Of(name), data, name);

    public void clearEvents()
    {
        listners.Clear();
        dataListners.Clear();
    }

    public virtual void OnDestroy() => clearEvents();

    private void Dispatch(int id, object? data, string name)
    {
        var e = new CEvent(id, name, data, _target);
        if (dataListners.TryGetValue(id, out var dataHandlers))
        {
            foreach (var handler in dataHandlers.ToArray())
            {
                if (e.canBeDisptached(handler.Target))
                    handler(e);
            }
        }
        if (listners.TryGetValue(id, out var handlers))
        {
            foreach (var handler in handlers.ToArray())
            {
                if (e.canBeDisptached(handler.Target))
                    handler();
            }
        }
    }

    private static void Add<THandler>(Dictionary<int, List<THandler>> map, int id, THandler handler)
    {
        if (!map.TryGetValue(id, out var list))
            map[id] = list = [];
        list.Add(handler);
    }

    private static void Remove<THandler>(Dictionary<int, List<THandler>> map, int id, THandler handler)
    {
        if (!map.TryGetValue(id, out var list))
            return;
        list.Remove(handler);
        if (list.Count == 0)
            map.Remove(id);
    }
}
