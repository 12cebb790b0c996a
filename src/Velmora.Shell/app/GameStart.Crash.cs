using System.Text;
using Res;
using Velmora.Engine;

public sealed partial class GameStart
{
    /// <summary>The frame that every trace through the quit handling holds; such traces are not reported.</summary>
    internal const string QuitStepName = nameof(GameStart) + "." + nameof(OnApplicationQuit);

    /// <summary>The stack trace of the last crash report sent; the same trace again in a row is not sent.</summary>
    public static string CrashInfo = string.Empty;

    internal static string LocalFilesVersion => UpdateManager.Instance?.GetLocalFilesVersion ?? ResDefine.PackageInsideVersion;

    private void LogReceivedCallBack(string condition, string stackTrace, LogType type)
    {
        switch (type)
        {
            case LogType.Exception:
                Log.Exception("      receive an Exception log,condition=" + condition + ",stackTrace=" + stackTrace);
                break;
            case LogType.Error:
                Log.Exception("      receive an Error log,condition=" + condition + ",stackTrace=" + stackTrace);
                break;
            default:
                return;
        }
        Report(type, condition, stackTrace, false);
    }

    /// <summary>
    /// Reports <paramref name="stackTrace"/>. Unless <paramref name="isCrashInfo"/> is set, a script error
    /// and anything raised while quitting are left out. The same report again is counted, not sent again;
    /// reports leave a few a minute (<see cref="CrashReportQueue"/>). Never throws and never retries.
    /// </summary>
    public static void UpCrashStack(LogType logType, string stackTrace, bool isCrashInfo) => Report(logType, "", stackTrace, isCrashInfo);

    private static void Report(LogType logType, string message, string stackTrace, bool isCrashInfo)
    {
        try
        {
            if (!isCrashInfo)
            {
                if (stackTrace.Contains(LuaScriptErrors.ConversionStepName, StringComparison.Ordinal)
                    || stackTrace.Contains(QuitStepName, StringComparison.Ordinal))
                    return;
                CrashInfo = stackTrace;
            }
            CrashReportQueue.Add(logType, message, stackTrace);
        }
        catch (Exception)
        {
            // a report that cannot be built is dropped: reporting it would only raise another
        }
    }

    /// <summary>Sends the reports whose turn has come; every frame.</summary>
    private static void SendCrashReports()
    {
        if (HttpManager.Instance is not { } http)
            return;
        try
        {
            CrashReportQueue.Pump(json => PostCrashReport(http, json));
        }
        catch (Exception)
        {
            // a report that cannot be sent is dropped: reporting it would only raise another
        }
    }

    /// <summary>At quit: what may still go goes, the rest is kept for the next start.</summary>
    private static void SendOrKeepCrashReports()
    {
        var http = HttpManager.Instance;
        try
        {
            CrashReportQueue.KeepPending(http is null ? null : json => PostCrashReport(http, json));
        }
        catch (Exception)
        {
            // as above
        }
    }

    private static void PostCrashReport(HttpManager http, string json)
    {
        var url = DeploymentSettings.Current.CrashReportEndpoint.TrimEnd('/') + CrashReport.Path;
        http.Post(url, json, Encoding.UTF8, CrashReport.MediaType, (ok, answer) =>
            Log.Info(eLogType.Normal, ok ? "Crash日志上传成功：{0},{1}" : "Crash日志上传失败：{0},{1}", answer, json));
    }
}
