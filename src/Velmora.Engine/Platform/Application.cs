namespace Velmora.Engine;

/// <summary>Application-wide settings and folders, and the running player's frame settings.</summary>
public static class Application
{
    private static string? s_persistentDataPath;
    private static SystemLanguage? s_systemLanguage;

    /// <summary>The platform's name as the content and crash reports call it.</summary>
    public static string PlatformName { get; set; } = "LinuxPlayer";

    public static string ProductName { get; set; } = "Velmora";

    public static string Version { get; set; } = "1.0.0";

    /// <summary>Writable per-user folder: the XDG data folder plus "Velmora/", unless overridden.</summary>
    public static string PersistentDataPath
    {
        get => s_persistentDataPath ??= DefaultPersistentDataPath();
        set => s_persistentDataPath = Path.GetFullPath(value);
    }

    /// <summary>The installed package file (the phone's application archive).</summary>
    public static string DataPath { get; set; } = string.Empty;

    /// <summary>The package's asset folder as a URL inside the package.</summary>
    public static string StreamingAssetsPath => DataPath.Length == 0 ? string.Empty : $"jar:file://{DataPath}!/assets";

    /// <summary>The user's interface language, from the locale settings unless a host or test sets it.</summary>
    public static SystemLanguage SystemLanguage
    {
        get => s_systemLanguage ??= SystemLanguageReader.FromEnvironment();
        set => s_systemLanguage = value;
    }

    public static string TemporaryCachePath => Path.Combine(Path.GetTempPath(), ProductName);

    public static bool IsPlaying => Player.Current is { HasQuit: false };

    public static int TargetFrameRate
    {
        get => Player.Require().TargetFrameRate;
        set => Player.Require().TargetFrameRate = value;
    }

    public static bool RunInBackground
    {
        get => Player.Require().RunInBackground;
        set => Player.Require().RunInBackground = value;
    }

    /// <summary>Rendering quality level; this engine has one.</summary>
    public static int QualityLevel => 0;

    public static void Quit() => Player.Current?.Quit();

    /// <summary>Quits, the process ending with <paramref name="exitCode"/>.</summary>
    public static void Quit(int exitCode) => Player.Current?.Quit(exitCode);

    /// <summary>What opens a web address; the system browser unless a host or test puts its own here.</summary>
    public static Action<string> UrlOpener { get; set; } = OpenInSystemBrowser;

    /// <summary>
    /// Opens <paramref name="url"/> outside the game (the system browser); a failure is logged, never thrown.
    /// Only web pages open: any other address (a file, a program) is refused with a warning.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.LogWarning($"Cannot open {url}: only http and https addresses open");
            return;
        }
        try
        {
            UrlOpener(url);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.LogWarning($"Cannot open {url}: {ex.Message}");
        }
    }

    private static void OpenInSystemBrowser(string url)
    {
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(url) { UseShellExecute = true });
    }

    public static string DefaultPersistentDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, ProductName);
    }
}
