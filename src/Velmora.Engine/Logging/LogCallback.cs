namespace Velmora.Engine;

/// <summary>Receives every engine log message with the stack trace of the call site.</summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);
