/*
 * Derives two independent sets of strings by plain concatenation: Init takes the local folders
 * from the engine's Application paths, and ApplyUrl takes the server addresses from one base URL.
 * They share no field, so either may run first, and a repeated call overwrites only its own set.
 */
using Velmora.Engine;

/// <summary>The load manager's local "dat/" and "res/adr/" folders and their server URLs; empty until set.</summary>
public static class PathConfig
{
    public const string DAT_EXTENSION = ".dat";
    public const string TEMP_EXTENSION = ".temp";
    public const string BUNDLE_EXTENSION = ".assetbundle";

    private static string m_rootPath = string.Empty;
    private static string m_datPath = string.Empty;
    private static string m_resPath = string.Empty;
    private static string m_streamPath = string.Empty;
    private static string m_rootUrl = string.Empty;
    private static string m_svrUrl = string.Empty;
    private static string m_datUrl = string.Empty;
    private static string m_resUrl = string.Empty;

    public static string rootPath => m_rootPath;
    public static string datPth => m_datPath;
    public static string resourcesPath => m_resPath;
    public static string streamPath => m_streamPath;
    public static string rootUrl => m_rootUrl;
    public static string serverUrl => m_svrUrl;
    public static string resourcesUrl => m_resUrl;
    public static string datUrl => m_datUrl;

    public static void Init()
    {
        m_streamPath = Application.StreamingAssetsPath;
        m_rootPath = Application.PersistentDataPath;
        // Needs m_rootPath assigned above; before that this would give "/dat/", at the file system
        // root. The trailing "/" lets a file name be appended directly.
        m_datPath = m_rootPath + "/dat/";
        m_resPath = m_rootPath + "/res/adr/";
    }

    /// <summary>Points the server URLs at <paramref name="rootUrl"/>; <paramref name="json"/> is not read.</summary>
    public static void ApplyUrl(string rootUrl, string json)
    {
        m_rootUrl = rootUrl;
        // Here rootUrl is the parameter, which hides the property. Pass it without a trailing "/":
        // "base/" would give "base//server.dat".
        m_svrUrl = rootUrl + "/server.dat";
        m_datUrl = rootUrl + "/dat/";
        m_resUrl = rootUrl + "/res/adr/";
    }
}
