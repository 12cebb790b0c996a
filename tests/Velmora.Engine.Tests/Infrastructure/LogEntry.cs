/*
 * Carries one message from the log event, plus the managed id of the thread that received it.
 */
namespace Velmora.Engine.Tests.Infrastructure;

public sealed record LogEntry(string Condition, string StackTrace, LogType Type, int ThreadId);
