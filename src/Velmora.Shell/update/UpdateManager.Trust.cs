using Res;
using Res.Trust;

public sealed partial class UpdateManager
{
    /// <summary>In the data folder while downloads are being copied in: the content there is then neither the old nor the new one whole.</summary>
    public const string InstallMarkerName = "Files.txt.installing";

    // the server's list as its signature checked it; null until a list passed
    private SignedList? m_serverList;
    // the package's list as its signature checked it, for the first extraction
    private SignedList? m_packageList;
    // why the content was refused; null while nothing was
    private string? m_refusal;
    private bool m_playingOn;

    /// <summary>Why the flow refused the content it was given (a list, its signature, a file), or null; the screen says the content could not be verified.</summary>
    public string? Refusal => m_refusal;

    /// <summary>True once the player went on with the content on this device after the update could not finish.</summary>
    public bool IsPlayingOn => m_playingOn;

    private static string InstallMarkerPath => ResDefine.DataPath + InstallMarkerName;

    /// <summary>
    /// Whether the flow stopped in <paramref name="state"/> because the update cannot finish: every state but
    /// the working ones, the consent it waits for, and success. A failure state added later is one too.
    /// </summary>
    public static bool IsFailureState(UpdateStateEnum state) => state is not (UpdateStateEnum.CheakVersion or UpdateStateEnum.CheakFristExtract
        or UpdateStateEnum.FristExtract or UpdateStateEnum.CheakUpdateFile or UpdateStateEnum.WaitDownFile or UpdateStateEnum.UpdateFile or UpdateStateEnum.Success);

    /// <summary>
    /// Whether the data folder holds whole content of an earlier start: its list is there, every file the
    /// package was to give is extracted, and no install stopped half-way.
    /// </summary>
    public bool HasCompleteContent =>
        File.Exists(ResDefine.DataPath + ResDefine.FilesDataName)
        && !File.Exists(InstallMarkerPath)
        && outFilesData is { } local
        && local.resDataList.TrueForAll(r => r.ResState != ResUpdateState.FirstExtract);

    /// <summary>Whether the player may go on with the content on this device when the flow is in <paramref name="state"/>.</summary>
    public bool CanPlayOn(UpdateStateEnum state) => IsFailureState(state) && !m_playingOn && HasCompleteContent;

    /// <summary>Goes on with the content on this device: the flow stops where it is, and the game starts as after an update.</summary>
    public void PlayOn()
    {
        if (!CanPlayOn(updateState))
            return;
        m_playingOn = true;
        Log.Warning("The update could not finish ({0}{1}); the game goes on with the content on this device, version {2}.", updateState,
            m_refusal is null ? string.Empty : ": " + m_refusal, GetLocalFilesVersion);
        updateTips.EndUpdateTips();
        var done = updateOverCallAction;
        updateOverCallAction = null;
        done?.Invoke();
    }

    /// <summary>Refuses the content: the reason goes to the log and the screen, and the flow stops in <see cref="UpdateStateEnum.Failed"/>.</summary>
    private void Refuse(string why)
    {
        Log.Warning("Refused: {0}", why);
        m_refusal = why;
        ChangeState(UpdateStateEnum.Failed);
    }

    /// <summary>A retry starts with nothing refused and the passes that fetch lost downloads again unspent.</summary>
    private void ForgetRefusal()
    {
        m_refusal = null;
        m_refetchPasses = 0;
    }

    /// <summary>Whether a download has the record's size, its MD5 and the SHA-256 the signed list gives.</summary>
    private bool IsVerifiedDownload(string path, ResData record)
    {
        var file = new FileInfo(path);
        if (!file.Exists || (record.ResZipSize > 0 && file.Length != record.ResZipSize))
            return false;
        var digests = FileDigests.Of(path);
        return digests.MD5 == record.ResMD5 && SignedMismatch(m_serverList, record.ResName, digests.SHA256) is null;
    }

    /// <summary>Why a file is not what a signed list gives, or null; without a checked list only unsigned content may pass.</summary>
    private static string? SignedMismatch(SignedList? list, string name, string sha256)
    {
        if (list is null)
            return TrustSettings.Current.RequireSignedContent ? "no signed list vouches for it" : null;
        return list.Mismatch(name, sha256);
    }

    private static void MarkInstalling()
    {
        if (!File.Exists(InstallMarkerPath))
            AtomicFile.WriteAllText(InstallMarkerPath, string.Empty, FilesData.Utf8WithoutBom);
    }

    private static void ClearInstallMarker() => DeleteQuietly(InstallMarkerPath);
}
