/// <summary>A handler that receives the event record.</summary>
public delegate void DataEventHandlerFunction(CEvent e);
