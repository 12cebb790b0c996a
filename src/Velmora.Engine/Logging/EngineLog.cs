using System.Diagnostics;

namespace Velmora.Engine;

/// <summary>
/// The engine's logger. Every message goes to the sink; <see cref="LogMessageReceived"/> sees each one
/// on the main thread, with the stack trace of the code that logged it for errors, asserts and exceptions.
/// Messages logged on other threads are written at once and reach the event on the next frame.
/// </summary>
[StackTraceHidden]
public static class EngineLog
{
    private static ILogSink s_sink = new StandardErrorLogSink();

    /// <summary>Main-thread event for every message (condition, stack trace, type).</summary>
    public static event LogCallback? LogMessageReceived;

    public static ILogSink Sink
    {
        get => s_sink;
        set => s_sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Log(object? message) => Log(LogType.Log, null, message);

    public static void LogWarning(object? message) => Log(LogType.Warning, null, message);

    public static void LogError(object? message) => Log(LogType.Error, null, message);

    public static void LogAssertion(object? message) => Log(LogType.Assert, null, message);

    public static void LogException(Exception exception)
    {
        var condition = $"{exception.GetType().Name}: {exception.Message}";
        // an exception that was never thrown has no trace of its own; the code reporting it stands in
        var trace = exception.StackTrace ?? CallSiteTrace();
        if (exception.InnerException is { } inner)
            trace = $"{trace}\n--- inner: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}";
        Emit(LogType.Exception, null, condition, trace);
    }

    /// <summary>Logs with a tag, the form product code uses.</summary>
    public static void Log(LogType type, string? tag, object? message)
    {
        var text = message?.ToString() ?? "Null";
        var trace = type is LogType.Error or LogType.Assert or LogType.Exception ? CallSiteTrace() : string.Empty;
        Emit(type, tag, text, trace);
    }

    private static void Emit(LogType type, string? tag, string text, string trace)
    {
        s_sink.Write(type, tag, text);
        var handlers = LogMessageReceived;
        if (handlers is null)
            return;
        var condition = tag is null ? text : $"{tag}: {text}";
        var player = Player.Current;
        if (player is not null && !player.IsMainThread)
        {
            player.Dispatcher.Post(() => Raise(condition, trace, type));
            return;
        }
        Raise(condition, trace, type);
    }

    private static void Raise(string condition, string trace, LogType type)
    {
        var handlers = LogMessageReceived;
        if (handlers is null)
            return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(condition, trace, type);
            }
            catch (Exception ex)
            {
                // A failing listener must not take the caller or the other listeners down, nor log itself into a loop.
                s_sink.Write(LogType.Warning, null, $"log listener failed: {ex.Message}");
            }
        }
    }

    // Frames of [StackTraceHidden] types (this logger and facades over it) are left out.
    private static string CallSiteTrace() => new StackTrace(1, fNeedFileInfo: true).ToString();
}
