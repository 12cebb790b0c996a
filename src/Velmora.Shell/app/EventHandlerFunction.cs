/// <summary>A handler that takes no argument.</summary>
public delegate void EventHandlerFunction();
