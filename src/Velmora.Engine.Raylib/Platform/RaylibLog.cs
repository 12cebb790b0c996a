using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Sends the window library's own log lines to the engine log: warnings as warnings, errors as errors.
/// Its information lines (one per loaded texture and shader) are left out.
/// </summary>
internal static unsafe class RaylibLog
{
    private const string Tag = "Raylib";
    private const TraceLogLevel Level = TraceLogLevel.Warning;
    private static bool s_installed;

    public static void Install()
    {
        if (s_installed)
            return;
        s_installed = true;
        Rl.SetTraceLogCallback(&OnTraceLog);
        Rl.SetTraceLogLevel(Level);
    }

    /// <summary>Silences the library's log until the scope ends, for calls whose failure is reported by the caller.</summary>
    public static MuteScope Mute()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        return default;
    }

    internal static LogType ToLogType(TraceLogLevel level) =>
        level >= TraceLogLevel.Error ? LogType.Error : level == TraceLogLevel.Warning ? LogType.Warning : LogType.Log;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            EngineLog.Log(ToLogType((TraceLogLevel)level), Tag, CFormatter.Format(text, args));
        }
        catch (Exception ex)
        {
            // Nothing may unwind into native code.
            EngineLog.Sink.Write(LogType.Warning, Tag, $"log line lost: {ex.Message}");
        }
    }

    public readonly struct MuteScope : IDisposable
    {
        public void Dispose() => Rl.SetTraceLogLevel(Level);
    }
}
