using Velmora.Engine;

namespace Velmora.Host;

/// <summary>The host's own lines in the engine log, under its tag.</summary>
internal static class HostLog
{
    public const string Tag = "Velmora.Host";

    public static void Info(string message) => EngineLog.Log(LogType.Log, Tag, message);

    public static void Warning(string message) => EngineLog.Log(LogType.Warning, Tag, message);
}
