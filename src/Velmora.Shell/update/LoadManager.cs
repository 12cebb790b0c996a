using System.Collections;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Res.Trust;
using Velmora.Engine;

/// <summary>
/// A second, simpler content updater over an index file "index.dat" ({"ver": n, "res": {file: text}}):
/// downloads, one at a time with the ranged downloader, every file whose text differs from the local index
/// or whose copy is missing, rewrites the local index after each one, and starts the script "Main" when
/// nothing is left to do. Offered to the scripts; the application states do not start it. The server's
/// index is used only once its signature checked out and its version is not below the local one, and each
/// file replaces its copy only with the SHA-256 the signature gives; a refusal shows the update screen's
/// dialog: retry, or start "Main" with the files on this device.
/// </summary>
public sealed class LoadManager : SceneSingleton<LoadManager>
{
    public static string INDEX_FILE = "index.dat";

    private const string ScreenName = "AssetLoad";
    private const string ScreenBundle = "AssetLoad";
    private const string BuiltinScreen = "AssetLoad/AssetLoad";
    private const string ResMember = "res";
    private const string VersionMember = "ver";
    private const string MainScript = "Main";

    /// <summary>Set in the template; destroyed with the manager's other state.</summary>
    public SceneObject? canvas;

    /// <summary>The server root of the "dat/" and "res/adr/" folders, applied by <see cref="Initialize"/>; "" keeps them root-relative.</summary>
    public string rootUrl = string.Empty;

    private JsonObject? m_fileLocal;
    private JsonObject? m_fileSvr;
    private Dictionary<string, string> m_resDicLocal = new(StringComparer.Ordinal);
    private Dictionary<string, string> m_resDicSvr = new(StringComparer.Ordinal);
    private List<string> m_needDownFile = [];
    private int m_totalUpdateFileCount;
    private int m_finishCount;
    private List<Download>? m_loadList;
    private Download? m_currentLoad;
    private int m_version;
    // the server's index as its signature checked it
    private SignedList? m_signedIndex;
    // the screen shown while files download, and the one of a refusal
    private SceneObject? m_downloadScreen;
    private UpdateTips? m_refusalScreen;

    /// <summary>Why the last server index or file was refused, or null.</summary>
    public string? Refusal { get; private set; }

    public int updateCount => m_totalUpdateFileCount;

    public int finishCount => m_finishCount;

    public float process => m_currentLoad?.process ?? 0f;

    public Download? currentDownload => m_currentLoad;

    public int resVersion => m_version;

    private static string indexFilePath => PathConfig.datPth + INDEX_FILE;

    private static string indexFileUrl => PathConfig.datUrl + INDEX_FILE;

    /// <summary>Reads the local index (the data folder's, else the package's) and asks the server for its own.</summary>
    public void Initialize()
    {
        PathConfig.Init();
        PathConfig.ApplyUrl(rootUrl, string.Empty);
        m_resDicLocal = new(StringComparer.Ordinal);
        m_resDicSvr = new(StringComparer.Ordinal);
        m_needDownFile = [];
        Directory.CreateDirectory(PathConfig.datPth);
        m_fileLocal = ParseVersionFile(ReadLocalIndex(), m_resDicLocal);
        m_currentLoad = null;
        Refusal = null;
        StartRoutine(Download.DownLoad(indexFileUrl, OnServerIndex, TrustSettings.Current.MaxListBytes, OnIndexFailed));
    }

    /// <summary>
    /// The root of an index, with every member of its "res" object added to <paramref name="dict"/>; null for
    /// empty text or text that is not JSON. A file name that would leave the resource folder is refused.
    /// </summary>
    public JsonObject? ParseVersionFile(string? content, Dictionary<string, string> dict)
    {
        if (string.IsNullOrEmpty(content))
            return null;
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(content) as JsonObject;
        }
        catch (JsonException e)
        {
            EngineLog.LogError(e.Message);
            return null;
        }
        if (root?[ResMember] is JsonObject res)
        {
            foreach (var (name, value) in res)
            {
                if (value is JsonValue text && text.TryGetValue(out string? s) && ResNameGuard.IsSafe(name, INDEX_FILE))
                    dict[name] = s;
            }
        }
        return root;
    }

    /// <summary>Lists the files whose text differs or whose copy is missing; with none, "Main" starts at once.</summary>
    public void CompareVersion()
    {
        if (m_fileSvr?[VersionMember] is JsonValue ver && ver.TryGetValue(out int version))
            m_version = version;
        foreach (var (name, text) in m_resDicSvr)
        {
            if (m_resDicLocal.TryGetValue(name, out var local) && local == text && File.Exists(PathConfig.resourcesPath + name))
                continue;
            m_needDownFile.Add(name);
        }
        m_totalUpdateFileCount = m_needDownFile.Count;
        if (m_totalUpdateFileCount == 0)
        {
            StartMain();
            Dispose();
        }
    }

    /// <summary>Queues a download of every file to fetch; <paramref name="go"/> is the screen shown meanwhile.</summary>
    public void StartDownload(SceneObject? go)
    {
        go ??= ResourceManager.Instance?.LoadTemplateAutoInstantiate(ScreenBundle, ScreenName);
        if (go is null)
            return;
        m_downloadScreen = go;
        m_finishCount = 0;
        foreach (var name in m_needDownFile)
        {
            if (string.IsNullOrEmpty(name))
                continue;
            AddRequest(new Download(PathConfig.resourcesUrl + name, PathConfig.resourcesPath + name, () => DownloadSingleFinish(name),
                path => Mismatch(name, path), Refuse));
        }
    }

    public void AddRequest(Download load)
    {
        m_loadList ??= [];
        if (!m_loadList.Contains(load))
            m_loadList.Add(load);
    }

    /// <summary>Records one finished file in the local index, written whole after each file; the last one starts "Main".</summary>
    public void DownloadSingleFinish(string Name)
    {
        m_finishCount++;
        var text = m_resDicSvr.GetValueOrDefault(Name) ?? string.Empty;
        if (m_fileLocal is not null)
        {
            if (m_fileLocal[ResMember] is not JsonObject res)
                m_fileLocal[ResMember] = res = new JsonObject();
            res[Name] = text;
        }
        else
        {
            m_fileLocal = new JsonObject { [VersionMember] = 0, [ResMember] = new JsonObject { [Name] = text } };
        }
        if (m_finishCount >= m_totalUpdateFileCount && m_fileSvr is not null)
        {
            m_fileLocal = (JsonObject)m_fileSvr.DeepClone();
            StartMain();
            StartRoutine(DisposeLater());
        }
        AtomicFile.WriteAllText(indexFilePath, m_fileLocal.ToJsonString(), Encoding.UTF8);
    }

    /// <summary>Forgets the downloads and both indexes, destroys the canvas and removes this manager (with its object when it carries nothing else).</summary>
    public void Dispose()
    {
        m_currentLoad = null;
        m_totalUpdateFileCount = 0;
        m_finishCount = 0;
        m_fileLocal = null;
        m_fileSvr = null;
        if (canvas is not null)
            Destroy(canvas);
        m_loadList?.Clear();
        m_loadList = null;
        m_needDownFile.Clear();
        m_resDicLocal.Clear();
        m_resDicSvr.Clear();
        // the transform is no component here: this one alone means the object carries nothing else
        if (SceneObject.Components.Count <= 1)
            Destroy(SceneObject);
        else
            Destroy(this);
    }

    protected override void Update()
    {
        if (m_loadList is not { Count: > 0 } list)
            return;
        // one download at a time, the last queued first
        if (m_currentLoad is null)
        {
            m_currentLoad = list[^1];
            return;
        }
        if (!m_currentLoad.Loading())
        {
            list.Remove(m_currentLoad);
            m_currentLoad = null;
        }
    }

    private void OnServerIndex(WebRequest request)
    {
        var text = request.Text;
        if (string.IsNullOrEmpty(text) || IsNull(this))
            return;
        StartRoutine(CheckServerIndex(request.Bytes, text));
    }

    private void OnIndexFailed(WebRequest request)
    {
        if (request.IsOverLimit && !IsNull(this))
            Refuse($"{indexFileUrl} is refused: {request.Error} (the cap for list files, MaxListBytes)");
    }

    /// <summary>Checks the server's index against its signature and the local version, then compares as before.</summary>
    private IEnumerator CheckServerIndex(byte[] bytes, string text)
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        var index = ParseVersionFile(text, names);
        var version = index?[VersionMember] is JsonValue ver && ver.TryGetValue(out int number) ? number : 0;
        var check = new SignedListCheck();
        yield return StartRoutine(check.Run(indexFileUrl, INDEX_FILE, bytes, version.ToString(System.Globalization.CultureInfo.InvariantCulture), AllNames(index)));
        if (check.Result is not { } signed)
        {
            Refuse(check.Refusal!);
            yield break;
        }
        if (m_fileLocal?[VersionMember] is JsonValue local && local.TryGetValue(out int localVersion) && version < localVersion)
        {
            Refuse($"{indexFileUrl} is of version {version}, older than the {localVersion} on this device");
            yield break;
        }
        m_signedIndex = signed;
        m_fileSvr = index;
        foreach (var (name, value) in names)
            m_resDicSvr[name] = value;
        CompareVersion();
        if (m_totalUpdateFileCount == 0 || m_fileSvr is null)
            yield break;
        if (Resources.Load<ObjectTemplate>(BuiltinScreen) is { } screen)
            StartDownload(SceneObject.Instantiate(screen));
        else
            AddRequest(new Download(PathConfig.resourcesUrl + ScreenName, PathConfig.resourcesPath + ScreenName, () => StartDownload(null)));
    }

    /// <summary>Every name of an index's "res" object, as the signature lists them.</summary>
    private static string[] AllNames(JsonObject? index) => index?[ResMember] is JsonObject res ? [.. res.Select(m => m.Key)] : [];

    /// <summary>Why a downloaded file is not the one the signed index gives, or null.</summary>
    private string? Mismatch(string name, string path)
    {
        var sha256 = FileDigests.Sha256Of(path);
        if (m_signedIndex is null)
            return TrustSettings.Current.RequireSignedContent ? "no signed index vouches for it" : null;
        return m_signedIndex.Mismatch(name, sha256) is { } why ? $"{PathConfig.resourcesUrl + name}: {why}" : null;
    }

    /// <summary>Nothing more is fetched; the update screen says the content could not be verified and offers a retry or the files on this device.</summary>
    private void Refuse(string why)
    {
        if (Refusal is not null)
            return;
        Refusal = why;
        Log.Warning("Refused: {0}", why);
        m_loadList?.Clear();
        m_currentLoad = null;
        // the refusal's screen takes the place of the download's
        if (m_downloadScreen is not null)
            Destroy(m_downloadScreen);
        m_downloadScreen = null;
        m_refusalScreen ??= ShowRefusalScreen();
        m_refusalScreen?.assetLoad?.ShowRefusal(Retry, PlayOn);
    }

    private static UpdateTips? ShowRefusalScreen()
    {
        var tips = new UpdateTips();
        tips.Initialize(Resources.Load<ObjectTemplate>("AssetLoad/AssetLoadCanvas"));
        return tips.assetLoad is null ? null : tips;
    }

    private void Retry()
    {
        CloseRefusalScreen();
        Initialize();
    }

    /// <summary>Starts "Main" with the files on this device, as when nothing is left to download.</summary>
    private void PlayOn()
    {
        Log.Warning("The load manager could not finish ({0}); \"Main\" starts with the files on this device.", Refusal);
        CloseRefusalScreen();
        StartMain();
        Dispose();
    }

    private void CloseRefusalScreen()
    {
        if (m_refusalScreen?.ui_canvas is { } screen)
            Destroy(screen);
        m_refusalScreen = null;
    }

    /// <summary>The data folder's index, else the package's when that is a readable plain file, else "".</summary>
    private static string ReadLocalIndex()
    {
        if (File.Exists(indexFilePath))
            return File.ReadAllText(indexFilePath, Encoding.UTF8);
        var packaged = Util.GetLocalAssetBundlePath() + "/" + INDEX_FILE;
        return File.Exists(packaged) ? File.ReadAllText(packaged, Encoding.UTF8) : string.Empty;
    }

    private void StartMain() => SceneObject.AddComponent<LuaBehaviour>().LuaFile = MainScript;

    private IEnumerator DisposeLater()
    {
        yield return new WaitForSeconds(1f);
        Dispose();
    }
}
