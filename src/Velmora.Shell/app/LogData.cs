/// <summary>One log message as a plain record (level, channel, text).</summary>
public sealed class LogData
{
    private eLogLevel m_log_level;
    private eLogType m_log_type;
    private string m_log_string;

    /// <summary>
    /// Stores the three values unchecked; each setter can later replace its own without touching
    /// the others.
    /// </summary>
    public LogData(eLogLevel level, eLogType type, string text)
    {
        m_log_level = level;
        m_log_type = type;
        m_log_string = text;
    }

    public eLogLevel LogLevel
    {
        get => m_log_level;
        set => m_log_level = value;
    }

    /// <summary>
    /// Holds the channel, not the engine's severity enum of the same name that Log maps levels to.
    /// </summary>
    public eLogType LogType
    {
        get => m_log_type;
        set => m_log_type = value;
    }

    public string LogString
    {
        get => m_log_string;
        set => m_log_string = value;
    }
}
