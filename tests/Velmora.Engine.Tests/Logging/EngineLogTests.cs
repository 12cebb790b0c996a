/*
 * Checks what the engine log hands to its sink and to its listeners: message text, type, stack
 * trace and thread. Messages are logged through small helper methods whose names are then looked
 * for in the first line of the trace. The recorder in TestPlayer keeps sink lines in Written and
 * event messages in Received, and comparing the two shows when each was reached.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Logging;

public sealed class EngineLogTests : IDisposable
{
    private readonly TestPlayer _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Errors, asserts and exceptions must carry a trace and plain logs and warnings none. Each
    /// type is logged directly and through a facade, because the trace has to start at the code
    /// that called the facade.
    /// </summary>
    [Theory]
    [InlineData(LogType.Log, false)]
    [InlineData(LogType.Warning, false)]
    [InlineData(LogType.Error, true)]
    [InlineData(LogType.Assert, true)]
    [InlineData(LogType.Exception, true)]
    public void Listeners_get_condition_trace_and_type_with_the_trace_starting_at_the_caller(LogType type, bool traced)
    {
        LogHere(type, "direct");
        ThroughFacade(type, "through a facade");

        Assert.Equal(2, _t.Logs.Received.Count);
        // The facade passes the tag "Velmora", which listeners see as a prefix of the condition.
        Assert.Equal(["direct", "Velmora: through a facade"], _t.Logs.Received.Select(e => e.Condition));
        Assert.All(_t.Logs.Received, entry =>
        {
            Assert.Equal(type, entry.Type);
            if (!traced)
            {
                Assert.Empty(entry.StackTrace);
                return;
            }
            // Neither the log's own frames nor the facade's may appear anywhere in the trace, not
            // just at its top.
            Assert.DoesNotContain($"{nameof(EngineLog)}.", entry.StackTrace);
            Assert.DoesNotContain($"{nameof(GameLog)}.", entry.StackTrace);
        });
        if (traced)
        {
            Assert.Contains($"{nameof(EngineLogTests)}.{nameof(LogHere)}(", FirstFrame(_t.Logs.Received[0]));
            Assert.Contains($"{nameof(EngineLogTests)}.{nameof(ThroughFacade)}(", FirstFrame(_t.Logs.Received[1]));
        }
    }

    /// <summary>
    /// A thrown exception already has a trace, which must point to Thrower rather than to the catch
    /// block. One that was never thrown has none, so the trace must come from the place that logs
    /// it.
    /// </summary>
    [Fact]
    public void An_exception_is_logged_with_the_trace_of_its_throw_and_an_unthrown_one_with_the_caller()
    {
        try
        {
            Thrower();
        }
        catch (InvalidOperationException ex)
        {
            EngineLog.LogException(ex);
        }
        ReportUnthrown();

        var thrown = _t.Logs.Received[0];
        Assert.Equal("InvalidOperationException: thrown", thrown.Condition);
        Assert.Contains(nameof(Thrower), FirstFrame(thrown));
        var unthrown = _t.Logs.Received[1];
        Assert.Equal("TimeoutException: never thrown", unthrown.Condition);
        Assert.Contains(nameof(ReportUnthrown), FirstFrame(unthrown));
    }

    [Fact]
    public void A_message_from_a_worker_thread_is_written_at_once_and_reaches_listeners_on_the_main_thread_next_frame()
    {
        // Waits for the worker to finish without running a frame, so the checks below see the
        // state before listeners are called.
        Eventually.Completes(Task.Run(() => EngineLog.LogError("from a worker")));

        Assert.Contains((LogType.Error, "from a worker"), _t.Logs.Written);
        // The sink already has the line, but the event waits for the next step.
        Assert.Empty(_t.Logs.Received);

        _t.Step();
        var entry = Assert.Single(_t.Logs.Received);
        Assert.Equal("from a worker", entry.Condition);
        // The test's thread steps the player, so it counts as the main thread here.
        Assert.Equal(Environment.CurrentManagedThreadId, entry.ThreadId);
        // The trace must survive the move from one thread to the other.
        Assert.NotEmpty(entry.StackTrace);
    }

    [Fact]
    public void A_listener_that_throws_does_not_keep_the_message_from_the_others_or_the_caller()
    {
        var seen = new List<string>();
        // Subscribed before the second listener, so its exception would keep the message from that
        // one if the log did not catch it.
        LogCallback failing = (_, _, _) => throw new InvalidOperationException("listener fault");
        LogCallback later = (condition, _, _) => seen.Add(condition);
        EngineLog.LogMessageReceived += failing;
        EngineLog.LogMessageReceived += later;
        try
        {
            EngineLog.LogWarning("one");
            EngineLog.Log("two");
        }
        finally
        {
            // The event is static, so a listener left behind would also be called in later tests.
            EngineLog.LogMessageReceived -= failing;
            EngineLog.LogMessageReceived -= later;
        }

        // Exactly two entries: the listener fault itself is not raised as another message to this
        // listener.
        Assert.Equal(["one", "two"], seen);
        // One fault line for each of the two messages reaches the sink.
        Assert.Equal(2, _t.Logs.Written.Count(w => w.Message.Contains("listener fault")));
    }

    private static string FirstFrame(LogEntry entry) => entry.StackTrace.Split('\n')[0];

    /// <summary>
    /// If this were inlined, its frame would vanish from the trace and the test looking for its
    /// name would fail. The same holds for the helpers below.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LogHere(LogType type, string message) => EngineLog.Log(type, null, message);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThroughFacade(LogType type, string message) => GameLog.Write(type, message);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Thrower() => throw new InvalidOperationException("thrown");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ReportUnthrown() => EngineLog.LogException(new TimeoutException("never thrown"));

    /// <summary>A product-side facade over the engine log, hidden from traces as such facades are.</summary>
    [StackTraceHidden]
    private static class GameLog
    {
        /// <summary>
        /// Not inlined, so there is a real facade frame for the trace to leave out.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Write(LogType type, string message) => EngineLog.Log(type, "Velmora", message);
    }
}
