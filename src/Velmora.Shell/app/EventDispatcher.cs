/*
 * Gives a scene object an event dispatcher by holding an EventDispatcherBase and forwarding each
 * call to it, because a class that derives from Component cannot inherit a second base class. The
 * handler lists live in the inner object alone. Names are hashed to ids there, so a handler added
 * by name is also reached by a dispatch of the matching number.
 */
using Velmora.Engine;

/// <summary>The event dispatcher as a scene component; it empties itself when destroyed.</summary>
public sealed class EventDispatcher : Component, IDispatcher
{
    private readonly EventDispatcherBase _events;

    public EventDispatcher()
    {
        // Passing this component makes CEvent.dispatcher and CEvent.target show it to data
        // handlers instead of the inner object.
        _events = new EventDispatcherBase(this);
    }

    public void addEventListener(string name, EventHandlerFunction handler) => _events.addEventListener(name, handler);
    public void addEventListener(int id, EventHandlerFunction handler) => _events.addEventListener(id, handler);
    public void addEventListener(string name, DataEventHandlerFunction handler) => _events.addEventListener(name, handler);
    public void addEventListener(int id, DataEventHandlerFunction handler) => _events.addEventListener(id, handler);

    /// <summary>
    /// One call takes out one registration: a handler added twice under a name still runs once per
    /// dispatch after a single removal.
    /// </summary>
    public void removeEventListener(string name, EventHandlerFunction handler) => _events.removeEventListener(name, handler);
    public void removeEventListener(int id, EventHandlerFunction handler) => _events.removeEventListener(id, handler);
    public void removeEventListener(string name, DataEventHandlerFunction handler) => _events.removeEventListener(name, handler);
    public void removeEventListener(int id, DataEventHandlerFunction handler) => _events.removeEventListener(id, handler);

    public void dispatchEvent(int id) => _events.dispatchEvent(id);
    public void dispatchEvent(int id, object? data) => _events.dispatchEvent(id, data);
    public void dispatchEvent(string name) => _events.dispatchEvent(name);
    public void dispatchEvent(string name, object? data) => _events.dispatchEvent(name, data);

    public void dispatch(int id) => _events.dispatch(id);
    public void dispatch(int id, object? data) => _events.dispatch(id, data);
    public void dispatch(string name) => _events.dispatch(name);
    public void dispatch(string name, object? data) => _events.dispatch(name, data);

    public void clearEvents() => _events.clearEvents();

    protected override void OnDestroy() => _events.clearEvents();
}
