/*
 * Checks the static Log facade: its level filter, the "[level][type]:" prefix, the engine
 * severity, the product tag and the stack trace. LogCapture records what reaches the engine log,
 * and most expectations compare its whole content, so an extra line fails a test too. The level is
 * static and shared between tests, so the constructor and Dispose both set it to Verbose. Changing
 * the level writes a line of its own, which decides where the capture starts and where it is
 * cleared.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.App;

public sealed class LogTests : IDisposable
{
    private readonly LogCapture _logs;

    public LogTests()
    {
        // Set before the capture exists, so the notice that SetLogLevel writes is not recorded.
        Log.SetLogLevel(eLogLevel.Verbose);
        _logs = new LogCapture();
    }

    public void Dispose()
    {
        // Undoes a level a test has raised, such as Max, which would silence messages in later
        // tests.
        Log.SetLogLevel(eLogLevel.Verbose);
        _logs.Dispose();
    }

    /// <summary>
    /// A message at the release level itself passes: with Info set, Info is written and Debug
    /// dropped. Exception is dropped even at Verbose. Text without arguments is not formatted, so a
    /// lone "{" survives, whereas "{0}}}" with 7 becomes "7}".
    /// </summary>
    public static TheoryData<eLogLevel, Action, LogType?, string> Cases => new()
    {
        // release level, call, engine severity (null: dropped), written text
        { eLogLevel.Verbose, () => Log.Verbose("v"), LogType.Log, "[Verbose][Normal]:\tv" },
        { eLogLevel.Verbose, () => Log.Debug("d"), LogType.Log, "[Debug][Normal]:\td" },
        { eLogLevel.Verbose, () => Log.Info("i"), LogType.Log, "[Info][Normal]:\ti" },
        { eLogLevel.Verbose, () => Log.Warning("w"), LogType.Warning, "[Warning][Normal]:\tw" },
        { eLogLevel.Verbose, () => Log.Error("e"), LogType.Error, "[Error][Normal]:\te" },
        { eLogLevel.Verbose, () => Log.Critical("c"), LogType.Error, "[Critical][Normal]:\tc" },
        { eLogLevel.Verbose, () => Log.Exception("x"), null, "" },
        { eLogLevel.Verbose, () => Log.Exception("x {0}", 1), null, "" },
        { eLogLevel.Info, () => Log.Debug("d"), null, "" },
        { eLogLevel.Info, () => Log.Info("i"), LogType.Log, "[Info][Normal]:\ti" },
        { eLogLevel.Info, () => Log.Warning("w"), LogType.Warning, "[Warning][Normal]:\tw" },
        { eLogLevel.Error, () => Log.Warning("w"), null, "" },
        { eLogLevel.Verbose, () => Log.Error(eLogType.Net, "lost"), LogType.Error, "[Error][Net]:\tlost" },
        { eLogLevel.Verbose, () => Log.Verbose(eLogType.Resources, "r"), LogType.Log, "[Verbose][Resources]:\tr" },
        { eLogLevel.Verbose, () => Log.Info(eLogType.Net, "n"), LogType.Log, "[Info][Net]:\tn" },
        { eLogLevel.Verbose, () => Log.Info("{"), LogType.Log, "[Info][Normal]:\t{" },
        { eLogLevel.Verbose, () => Log.Info("{0} of {1}", 3, "five"), LogType.Log, "[Info][Normal]:\t3 of five" },
        { eLogLevel.Verbose, () => Log.Warning(eLogType.Net, "{0}}}", 7), LogType.Warning, "[Warning][Net]:\t7}" },
        { eLogLevel.Verbose, () => Log.LogInfo(eLogLevel.Debug, eLogType.Resources, "{0}", "via LogInfo"), LogType.Log, "[Debug][Resources]:\tvia LogInfo" },
        { eLogLevel.Max, () => Log.Critical("c"), null, "" },
        { eLogLevel.Max, () => Log.Verbose("v"), null, "" },
        { eLogLevel.Exception, () => Log.Exception("x"), null, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_message_is_filtered_prefixed_and_handed_to_the_engine_under_the_product_tag(
        eLogLevel releaseLevel, Action call, LogType? severity, string text)
    {
        // The level change logs its own notice, so the capture is cleared after it and before the
        // call under test.
        Log.SetLogLevel(releaseLevel);
        _logs.Clear();

        call();

        if (severity is null)
            Assert.Empty(_logs.All);
        else
            Assert.Equal([(severity.Value, "Velmora", text)], _logs.All);
    }

    [Fact]
    public void Setting_the_level_writes_its_notice_past_the_filter()
    {
        // At Max even Critical messages are dropped, yet both notices arrive. They also come
        // without the product tag, so they do not take the path of ordinary messages.
        Log.SetLogLevel(eLogLevel.Max);
        Log.SetLogLevel(eLogLevel.Warning);

        Assert.Equal([(LogType.Log, (string?)null, "设置日志等级: Max"), (LogType.Log, null, "设置日志等级: Warning")], _logs.All);
    }

    [Fact]
    public void Assertions_do_nothing()
    {
        // A false condition would be the one to report something; the four overloads leave the log
        // empty.
        Log.Assert(false);
        Log.Assert(false, "m");
        Log.Assert(false, "m", "d");
        Log.Assert(false, "m", "d {0}", 1);

        Assert.Empty(_logs.All);
    }

    [Fact]
    public void An_error_trace_starts_at_the_caller_not_inside_the_facade()
    {
        string? trace = null;
        void Listen(string condition, string stackTrace, LogType type) => trace = stackTrace;
        // The event is static, so the listener is removed in the finally block; otherwise it would
        // outlive a failing call and hear later tests.
        EngineLog.LogMessageReceived += Listen;
        try
        {
            Log.Error("traced");
        }
        finally
        {
            EngineLog.LogMessageReceived -= Listen;
        }

        // The top line of the trace must name this test method, so that a reader of the log sees
        // the place of the error and not a frame of Log.
        var firstFrame = trace!.Split('\n')[0];
        Assert.Contains(nameof(An_error_trace_starts_at_the_caller_not_inside_the_facade), firstFrame);
        Assert.DoesNotContain("at Log.", trace);
    }
}
