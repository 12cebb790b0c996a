/// <summary>Registers handlers by event name or id and delivers events to them.</summary>
public interface IDispatcher
{
    /// <summary>
    /// The static type of the handler picks the overload on adding and on removing, so pass the
    /// same delegate type to removeEventListener that was registered here.
    /// </summary>
    void addEventListener(string name, EventHandlerFunction handler);
    void addEventListener(int id, EventHandlerFunction handler);
    void addEventListener(string name, DataEventHandlerFunction handler);
    void addEventListener(int id, DataEventHandlerFunction handler);

    void removeEventListener(string name, EventHandlerFunction handler);
    void removeEventListener(int id, EventHandlerFunction handler);
    void removeEventListener(string name, DataEventHandlerFunction handler);
    void removeEventListener(int id, DataEventHandlerFunction handler);

    void dispatchEvent(int id);
    void dispatchEvent(int id, object? data);
    void dispatchEvent(string name);
    void dispatchEvent(string name, object? data);

    /// <summary>
    /// These signatures match dispatchEvent one for one, and the contract states no difference
    /// between the two groups, so don't assume that one can replace the other.
    /// </summary>
    void dispatch(int id);
    void dispatch(int id, object? data);
    void dispatch(string name);
    void dispatch(string name, object? data);

    void clearEvents();
}
