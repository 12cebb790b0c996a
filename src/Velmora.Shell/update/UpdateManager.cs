using Res;
using Velmora.Engine;

/// <summary>
/// Brings the downloadable content up to date: asks the update host where the current content lives,
/// copies the package's files out on the first start, compares the local files with the server's list,
/// downloads what changed through the download engine, verifies every file by MD5 and reports each step
/// to the update screen. All of it runs on the main thread as routines.
/// </summary>
public sealed partial class UpdateManager : SceneSingleton<UpdateManager>
{
    private const string CanvasTemplatePath = "AssetLoad/AssetLoadCanvas";
    private const string PlatformFolder = "Android/";
    private const int MaxRetryCompareMd5Count = 5;

    /// <summary>Switches on the flow's diagnostic log lines.</summary>
    public static bool OpenDebug = true;

    private ObjectTemplate? updateCanvas;
    private string hostUrl = WithSlash(DeploymentSettings.Current.UpdateHost);
    private string m_webUrl = WithSlash(DeploymentSettings.Current.ContentServer);
    private string? m_serverVersion;
    private readonly WaitForSeconds waitTime = new(1f);
    private string TempZipPath = ResDefine.DataPath + "tempZip//";

    /// <summary>Text of the last list read; "" after a failed read.</summary>
    private string JsonTemp = string.Empty;

    private DownloadManager? DownloadMgr;
    private UpdateStateEnum updateState = UpdateStateEnum.CheakFristExtract;
    private UpdateStateEnum preUpdateState = UpdateStateEnum.CheakFristExtract;
    private bool IsFristExtract;
    private FilesData? _outFilesData;
    private FilesData? inFilesData;
    private FilesData? netFilesData;
    // records found complete in the resume list, copied again from the update cache
    private readonly List<ResData> cacheList = [];
    private List<ResData> downList = [];
    private readonly List<ResData> deleteList = [];
    // downloads not yet verified
    private int curDownCount;
    private int maxRetryCompareMd5Count = MaxRetryCompareMd5Count;
    private Action? updateOverCallAction;
    private UpdateTips updateTips = new();
    private bool haveFileUpdate;
    // the write the disk refused, while the flow is in the state it caused
    private WriteFault? m_writeFault;
    private bool m_foldersReady;

    /// <summary>What the update screen shows.</summary>
    public UpdateProgress progress = new();

    /// <summary>The resume list: every download that passed its MD5 check (UTF-16 with a byte-order mark).</summary>
    public static string cacheFilesPath => ResDefine.cacheDirPath + ResDefine.FilesDataName;

    /// <summary>The content base with the platform folder.</summary>
    private string WebUrl => m_webUrl + PlatformFolder;

    /// <summary>Set when the data folder was cleared for a first extraction (the scripts' <c>FristExtract</c>).</summary>
    public bool GetUpdateState
    {
        get => IsFristExtract;
        set => IsFristExtract = value;
    }

    public UpdateStateEnum GetUpdateStateEnum => updateState;

    /// <summary>The write the disk refused, while the flow is in the <see cref="UpdateStateEnum.NoSpace"/> or <see cref="UpdateStateEnum.Failed"/> state it caused; null otherwise.</summary>
    public WriteFault? GetWriteFault => m_writeFault;

    /// <summary>
    /// The local list: the one in memory, else the data folder's "Files.txt" (parsed and kept), else null.
    /// A list that can't be read is logged and counts as none; the next read tries again.
    /// </summary>
    private FilesData? outFilesData
    {
        get
        {
            if (_outFilesData is not null)
                return _outFilesData;
            var path = ResDefine.DataPath + ResDefine.FilesDataName;
            if (!File.Exists(path))
                return null;
            try
            {
                JsonTemp = FilesData.ReadText(path);
                _outFilesData = ResNameGuard.RemoveUnsafe(FilesData.Parse(JsonTemp), path);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Debug("_outFilesData读取失败:{0}！！---->>>", e.Message);
            }
            finally
            {
                JsonTemp = string.Empty;
            }
            return _outFilesData;
        }
    }

    /// <summary>The local list's <c>appVersion</c>, or "" without a list.</summary>
    public string GetLocalFilesData => outFilesData?.AppVersion?.ToString() ?? string.Empty;

    /// <summary>The local list's <c>appVersion</c>, or the package's version without a list.</summary>
    public string GetLastTimeFilesVersion => outFilesData?.AppVersion?.ToString() ?? ResDefine.PackageInsideVersion;

    /// <summary>The version the local content is at: sent to the update host, shown, given to the scripts and the crash reports.</summary>
    public string GetLocalFilesVersion => outFilesData?.AppNewVersion?.ToString() ?? ResDefine.PackageInsideVersion;

    /// <summary>
    /// Points the content base at the default server, makes the data, cache and scratch folders, builds
    /// the update screen, takes the update host's address from it and starts reading the package's list.
    /// </summary>
    public void Initialize()
    {
        ResDefine.WebUrl = WebUrl;
        var folders = CreateDir();
        DownloadMgr = DownloadManager.Instance;
        updateTips = new UpdateTips();
        updateCanvas = Resources.Load<ObjectTemplate>(CanvasTemplatePath);
        updateTips.Initialize(updateCanvas);
        hostUrl = updateTips.assetLoad?.GetHostServer() ?? hostUrl;
        ResDefine.ServerAddress = SchemeAndHost(hostUrl);
        // told once the screen is there to show it; the content already on the device still starts
        if (folders is not null)
            FailWrite(folders.Value.Path, folders.Value.Error);
        maxRetryCompareMd5Count = MaxRetryCompareMd5Count;
        StartRoutine(ReadInsideFileData());
        updateTips.EndUpdateTips();
    }

    /// <summary>Forgets the screen, lets the engine unload what nothing uses and saves the local list.</summary>
    public void Uninitialize()
    {
        updateCanvas = null;
        updateTips = new UpdateTips();
        Resources.UnloadUnusedAssets();
        SaveUpdateData();
    }

    public UpdateTips GetUpdateTips() => updateTips;

    /// <summary>
    /// Resumes the driver at the state before the last change: a retry repeats the step that failed. After a
    /// failure met while the flow was stopped by another one there is no such step, and it starts over.
    /// </summary>
    public void ReStartUpdate()
    {
        ForgetRefusal();
        ChangeState(preUpdateState <= UpdateStateEnum.Failed ? UpdateStateEnum.CheakFristExtract : preUpdateState);
        RunUpdate();
    }

    public void RunUpdate() => StartRoutine(RunUpdateFunc());

    /// <summary>Moves to <paramref name="state"/>, telling the screen first; the current state again changes nothing.</summary>
    public void ChangeState(UpdateStateEnum state) => ChangeState(state, null);

    /// <summary>Writes the local list to the data folder, when there is one; a disk that refuses it moves the flow to its fault state.</summary>
    public void SaveUpdateData() => TrySaveUpdateData();

    private void ChangeState(UpdateStateEnum state, WriteFault? fault)
    {
        if (state == updateState)
            return;
        preUpdateState = updateState;
        m_writeFault = fault;
        Debug("更新管理器状态变化为:{0}！！---->>>", state);
        updateTips.assetLoad?.changeState(state);
        updateState = state;
        if (!StartupLoading.IsWorking(state))
            StartupLoading.End();
    }

    /// <summary>False when there is a list and the disk refused it.</summary>
    private bool TrySaveUpdateData()
    {
        if (_outFilesData is null)
            return true;
        DebugWarning("开始保存最新UpdateData！！---->>>");
        var path = ResDefine.DataPath + ResDefine.FilesDataName;
        if (!TryWrite(path, () => _outFilesData.Save(path, FilesData.Utf8WithoutBom)))
            return false;
        DebugWarning("结束保存最新UpdateData！！---->>>");
        return true;
    }

    /// <summary>Runs one write of the flow; one the disk refuses moves the flow to <see cref="UpdateStateEnum.NoSpace"/> or <see cref="UpdateStateEnum.Failed"/> and gives false.</summary>
    private bool TryWrite(string path, Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (StorageFault.IsStorageError(e))
        {
            FailWrite(path, e);
            return false;
        }
    }

    /// <summary>
    /// The disk refused a write of the flow: the flow stops in <see cref="UpdateStateEnum.NoSpace"/> when it
    /// is full, in <see cref="UpdateStateEnum.Failed"/> otherwise (a folder that is read-only, not allowed or
    /// gone), and the screen's dialog says which; a retry resumes at the step that failed.
    /// </summary>
    private void FailWrite(string path, Exception e)
    {
        var fault = new WriteFault(path, e.Message, StorageFault.IsOutOfSpace(e));
        Log.Warning("Writing {0} failed: {1}", path, e.Message);
        ChangeState(fault.OutOfSpace ? UpdateStateEnum.NoSpace : UpdateStateEnum.Failed, fault);
    }

    /// <summary>The base URL with exactly one trailing "/", the form the flow appends paths to.</summary>
    internal static string WithSlash(string url) => url.TrimEnd('/') + "/";

    /// <summary>The part before the second ":" (scheme and host without the port); the whole text with at most one ":".</summary>
    internal static string SchemeAndHost(string url)
    {
        int first = url.IndexOf(':', StringComparison.Ordinal);
        int second = first < 0 ? -1 : url.IndexOf(':', first + 1);
        return second < 0 ? url : url[..second];
    }

    /// <summary>Makes the data, cache and scratch folders; the folder and error of the first that can't be made, or null.</summary>
    private (string Path, Exception Error)? CreateDir()
    {
        TempZipPath = ResDefine.DataPath + "tempZip//";
        string current = ResDefine.DataPath;
        try
        {
            Directory.CreateDirectory(ResDefine.DataPath);
            current = ResDefine.cacheDirPath;
            Directory.CreateDirectory(ResDefine.cacheDirPath);
            current = TempZipPath;
            if (Directory.Exists(TempZipPath))
                Directory.Delete(TempZipPath, recursive: true);
            Directory.CreateDirectory(TempZipPath);
        }
        catch (Exception e) when (StorageFault.IsStorageError(e))
        {
            m_foldersReady = false;
            return (current, e);
        }
        m_foldersReady = true;
        return null;
    }

    private static void Debug(string format, params object?[] values)
    {
        if (OpenDebug)
            Log.Info(format, values);
    }

    private static void DebugWarning(string format, params object?[] values)
    {
        if (OpenDebug)
            Log.Warning(format, values);
    }

    private static void DebugError(string format, params object?[] values)
    {
        if (OpenDebug)
            Log.Error(format, values);
    }
}
