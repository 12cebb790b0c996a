/*
 * Turns leveled messages into single prefixed lines for the engine's logger. The static level
 * methods pass through LogInfo to one private instance, whose Write checks the channel switch,
 * then the release level, then maps the level to an engine severity, and only then builds the
 * text. That instance holds the release level, the switches and the buffer, so SetLogLevel affects
 * every later caller. The formatting cost and any format error therefore arise only for messages
 * that pass the filters.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Velmora.Engine;

/// <summary>
/// The logging facade of the shell and the scripts: filters by level and channel, prefixes each line
/// with both names and hands it to the engine's logger under the product tag. Main thread only: one
/// buffer serves every call. Hidden from stack traces so an error's trace starts at the caller.
/// </summary>
[StackTraceHidden]
public sealed class Log
{
    private const string LogPrefix = "[{0}][{1}]:\t";
    /// <summary>
    /// A starting size, not a limit: the builder grows for longer lines.
    /// </summary>
    private const int BufferCapacity = 512;

    /// <summary>
    /// Built before the name arrays below, since static initializers run in textual order; the
    /// constructor and the instance fields must therefore not read those arrays.
    /// </summary>
    private static readonly Log s_instance = new();
    private static readonly string[] s_levelNames = Enum.GetNames<eLogLevel>();
    private static readonly string[] s_typeNames = Enum.GetNames<eLogType>();

    /// <summary>
    /// Lowest level that is still written; a message exactly at this level passes.
    /// </summary>
    private eLogLevel m_release_log_level = eLogLevel.Verbose;
    // one switch per channel; nothing turns them off, so every channel stays open
    private readonly bool[] m_log_type_switch = [true, true, true];
    private readonly StringBuilder m_string_buider = new(BufferCapacity);

    private Log()
    {
    }

    /// <summary>
    /// A lone string binds to this form rather than the params one, so its braces are printed as
    /// they stand.
    /// </summary>
    public static void Verbose(string message) => LogInfo(eLogLevel.Verbose, eLogType.Normal, message, null);
    public static void Verbose(eLogType type, string message) => LogInfo(eLogLevel.Verbose, type, message, null);
    /// <summary>
    /// A bare null as the only value is taken as the array itself, so "x {0}" with null prints the
    /// placeholder literally; cast it to object to format it as a value.
    /// </summary>
    public static void Verbose(string format, params object?[] values) => LogInfo(eLogLevel.Verbose, eLogType.Normal, format, values);
    public static void Verbose(eLogType type, string format, params object?[] values) => LogInfo(eLogLevel.Verbose, type, format, values);

    public static void Debug(string message) => LogInfo(eLogLevel.Debug, eLogType.Normal, message, null);
    public static void Debug(eLogType type, string message) => LogInfo(eLogLevel.Debug, type, message, null);
    public static void Debug(string format, params object?[] values) => LogInfo(eLogLevel.Debug, eLogType.Normal, format, values);
    public static void Debug(eLogType type, string format, params object?[] values) => LogInfo(eLogLevel.Debug, type, format, values);

    public static void Info(string message) => LogInfo(eLogLevel.Info, eLogType.Normal, message, null);
    public static void Info(eLogType type, string message) => LogInfo(eLogLevel.Info, type, message, null);
    public static void Info(string format, params object?[] values) => LogInfo(eLogLevel.Info, eLogType.Normal, format, values);
    public static void Info(eLogType type, string format, params object?[] values) => LogInfo(eLogLevel.Info, type, format, values);

    public static void Warning(string message) => LogInfo(eLogLevel.Warning, eLogType.Normal, message, null);
    public static void Warning(eLogType type, string message) => LogInfo(eLogLevel.Warning, type, message, null);
    public static void Warning(string format, params object?[] values) => LogInfo(eLogLevel.Warning, eLogType.Normal, format, values);
    public static void Warning(eLogType type, string format, params object?[] values) => LogInfo(eLogLevel.Warning, type, format, values);

    /// <summary>
    /// Suits text such as an exception's ToString(), whose braces would break formatting.
    /// </summary>
    public static void Error(string message) => LogInfo(eLogLevel.Error, eLogType.Normal, message, null);
    public static void Error(eLogType type, string message) => LogInfo(eLogLevel.Error, type, message, null);
    public static void Error(string format, params object?[] values) => LogInfo(eLogLevel.Error, eLogType.Normal, format, values);
    public static void Error(eLogType type, string format, params object?[] values) => LogInfo(eLogLevel.Error, type, format, values);

    /// <summary>
    /// Reaches the engine with the same severity as Error; only the printed level name and the
    /// comparison with the release level tell them apart.
    /// </summary>
    public static void Critical(string message) => LogInfo(eLogLevel.Critical, eLogType.Normal, message, null);
    public static void Critical(eLogType type, string message) => LogInfo(eLogLevel.Critical, type, message, null);
    public static void Critical(string format, params object?[] values) => LogInfo(eLogLevel.Critical, eLogType.Normal, format, values);
    public static void Critical(eLogType type, string format, params object?[] values) => LogInfo(eLogLevel.Critical, type, format, values);

    /// <summary>Never written: the crash reporter logs at this level so it cannot raise the engine's log event again.</summary>
    public static void Exception(string message) => LogInfo(eLogLevel.Exception, eLogType.Normal, message, null);
    public static void Exception(string format, params object?[] values) => LogInfo(eLogLevel.Exception, eLogType.Normal, format, values);

    public static void Assert(bool condition)
    {
    }

    public static void Assert(bool condition, string message)
    {
    }

    public static void Assert(bool condition, string message, string details)
    {
    }

    public static void Assert(bool condition, string message, string details, params object?[] values)
    {
    }

    /// <summary>Messages below <paramref name="level"/> are dropped from now on; the notice itself always goes out.</summary>
    public static void SetLogLevel(eLogLevel level)
    {
        // Goes straight to the engine's logger, so neither the filters nor the level prefix and
        // product tag apply to this notice.
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "设置日志等级: {0}", NameOf(s_levelNames, (int)level, level)));
        s_instance.m_release_log_level = level;
    }

    /// <summary>
    /// The common path: <paramref name="values"/> null writes <paramref name="format"/> literally (braces
    /// included); otherwise its numbered placeholders are filled from the values.
    /// </summary>
    public static void LogInfo(eLogLevel level, eLogType type, string format, params object?[]? values) =>
        s_instance.Write(level, type, format, values);

    private void Write(eLogLevel level, eLogType type, string format, object?[]? values)
    {
        // The switches apply only up to Info, so a closed channel still lets higher levels
        // through. The unsigned cast turns -1 into 4294967295, so a channel outside 0 to 2 fails
        // the bound and counts as open instead of throwing.
        if (level <= eLogLevel.Info && (uint)type < (uint)m_log_type_switch.Length && !m_log_type_switch[(int)type])
            return;
        if (level < m_release_log_level)
            return;
        LogType severity;
        switch (level)
        {
            case eLogLevel.Verbose or eLogLevel.Debug or eLogLevel.Info:
                severity = LogType.Log;
                break;
            case eLogLevel.Warning:
                severity = LogType.Warning;
                break;
            // GameStart's log callback makes crash reports from LogType.Error, so moving a level
            // into or out of this case also changes what may be reported.
            case eLogLevel.Error or eLogLevel.Critical:
                severity = LogType.Error;
                break;
            // Exception has no case above and ends here whatever the release level is, as does an
            // undefined level.
            default:
                return;
        }
        // ToString below copies the text out before the engine gets it, so a listener that logs
        // while handling this line can reuse the buffer.
        var buffer = m_string_buider.Clear();
        buffer.AppendFormat(CultureInfo.InvariantCulture, LogPrefix, NameOf(s_levelNames, (int)level, level), NameOf(s_typeNames, (int)type, type));
        // Null means literal text, while an empty array is still parsed as a format, so "{0}" with
        // no values throws. Info("{0} of {1}", 3, 5) gives "[Info][Normal]:", a tab and "3 of 5".
        if (values is null)
            buffer.Append(format);
        else
            buffer.AppendFormat(CultureInfo.InvariantCulture, format, values);
        EngineLog.Log(severity, GameStart.PROJECT_NAME, buffer.ToString());
    }

    /// <summary>
    /// Uses the numeric value as an index into the cached names, which is right only while the enum
    /// counts up from 0 without gaps or aliases. A value outside the array falls back to ToString,
    /// which prints an undefined one as its number.
    /// </summary>
    private static string NameOf<TEnum>(string[] names, int index, TEnum value) where TEnum : struct, Enum =>
        (uint)index < (uint)names.Length ? names[index] : value.ToString();
}
