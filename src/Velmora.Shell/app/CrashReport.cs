using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Engine;

/// <summary>The text and JSON body of a crash report: the device's facts, then the stack trace.</summary>
internal static class CrashReport
{
    public const string Path = "/Report/AndroidReport/PostRequest";
    public const string MediaType = "application/json";

    /// <summary>
    /// The report's text; an error that came more than once says how often (";Count:"), and the engine's
    /// message of the error, when there is one, comes before the trace (";Message:").
    /// </summary>
    public static string BuildText(string gameVersion, string stackTrace, string message = "", int count = 1)
    {
        var text = new StringBuilder(256 + stackTrace.Length + message.Length);
        text.Append("GameVersion:").Append(gameVersion)
            .Append(";Platform:").Append(Application.PlatformName)
            .Append(";WifiState:").Append(DeviceInfo.Reachability == NetworkReachability.ReachableViaCarrierDataNetwork ? "NotWifi" : "Wifi")
            .Append(";DeviceModel:").Append(DeviceInfo.Model)
            .Append(";DeviceName:").Append(DeviceInfo.Name)
            .Append(";DeviceType:").Append(DeviceInfo.Type.ToString())
            .Append(";GraphicsMemorySize:").Append(DeviceInfo.GraphicsMemoryMB.ToString(CultureInfo.InvariantCulture))
            .Append(";SystemMemorySize:").Append(DeviceInfo.SystemMemoryMB.ToString(CultureInfo.InvariantCulture));
        if (count > 1)
            text.Append(";Count:").Append(count.ToString(CultureInfo.InvariantCulture));
        if (message.Length > 0)
            text.Append(";Message:").Append(message);
        text.Append(";\nStackTrace:").Append(stackTrace)
            .Append(';');
        return text.ToString();
    }

    /// <summary>An engine exception is a "Crash", every other kind an "Error".</summary>
    public static string ToJson(LogType logType, string text) => JsonSerializer.Serialize(
        new CrashData { type = logType == LogType.Exception ? "Crash" : "Error", datas = text },
        CrashDataJsonContext.Default.CrashData);
}
