using System.Collections;
using Res;
using Res.Trust;
using Velmora.Engine;

public sealed partial class UpdateManager
{
    private const string QueryPath = "login/Signin/GetNoticeUpdateAddress?version=";

    /// <summary>
    /// Asks the update host where the content of which version lives, then runs the update;
    /// <paramref name="updateOverCallBack"/> is called once the content is current.
    /// </summary>
    public void StartUpdate(Action? updateOverCallBack)
    {
        // Stored before the request goes out, since the answer arrives later and the driver reads
        // the callback from this field only on success.
        updateOverCallAction = updateOverCallBack;
        var http = HttpManager.Instance;
        if (http is null)
        {
            Log.Info("更新服务器地址{0}获取失败！{1}", hostUrl, "no HTTP service");
            ChangeState(UpdateStateEnum.ConnectUpdateServerFailed);
            return;
        }
        // Escaping keeps a reserved character in the version from altering the query.
        http.Get(hostUrl + QueryPath + Uri.EscapeDataString(GetLocalFilesVersion), OnUpdateAddress);
    }

    private void OnUpdateAddress(bool ok, string text)
    {
        // The manager may have been destroyed while the request was under way; its state and
        // screen must not be touched then.
        if (IsNull(this))
            return;
        if (!ok)
        {
            Log.Info("更新服务器地址{0}获取失败！{1}", hostUrl, text);
            ChangeState(UpdateStateEnum.ConnectUpdateServerFailed);
            return;
        }
        EngineLog.Log(text);
        UpdateHostAnswer answer;
        try
        {
            answer = UpdateHostAnswer.Parse(text);
        }
        catch (FormatException e)
        {
            Log.Info("更新服务器地址{0}获取失败！{1}", hostUrl, e.Message);
            ChangeState(UpdateStateEnum.ConnectUpdateServerFailed);
            return;
        }
        if (!answer.IsSuccess)
        {
            Log.Info("更新服务器地址获取失败！{0}", answer.Code);
            ChangeState(UpdateStateEnum.ConnectUpdateServerFailed);
            return;
        }
        m_serverVersion = answer.ServerVersion;
        if (answer.AppUrl is { } appUrl)
            ResDefine.AppDownloadURL = appUrl;
        // WebUrl appends the platform folder to this field, so it is assigned first: an answer of
        // "host/content" gives "host/content/Android/" on the next line.
        m_webUrl = answer.Url + "/";
        ResDefine.WebUrl = WebUrl;
        // A version "1.2.3" gives the folder "1.2.3/"; an empty version gives an empty folder,
        // which makes CheakDownLoadFile read the list directly under WebUrl.
        ResDefine.FilesDataDic = m_serverVersion.Length == 0 ? string.Empty : m_serverVersion + "/";
        updateTips.assetLoad?.SetNoticeInfo(answer.NoticeContent, answer.NoticeName);
        RunUpdate();
    }

    /// <summary>The driver: runs the step of each state in turn and stops at an error state or one that waits for the player.</summary>
    private IEnumerator RunUpdateFunc()
    {
        DebugWarning("进入更新数据流程！！---->>>");
        // a fault met before the update was started (the start's folders) was covered by the start-up's
        // success screen: the player sees it now
        if (IsErrorState)
            updateTips.assetLoad?.changeState(updateState);
        // folders the start could not make are tried again when the player retries
        if (!IsErrorState && updateState == UpdateStateEnum.CheakFristExtract && !m_foldersReady && CreateDir() is { } folders)
            FailWrite(folders.Path, folders.Error);
        if (!IsErrorState && updateState == UpdateStateEnum.CheakFristExtract)
            yield return StartRoutine(CheakFristExtract());
        if (!IsErrorState && updateState == UpdateStateEnum.FristExtract)
            yield return StartRoutine(FirstExtract());
        if (!IsErrorState && updateState == UpdateStateEnum.CheakUpdateFile)
            yield return StartRoutine(CheakDownLoadFile());
        if (!IsErrorState && updateState == UpdateStateEnum.UpdateFile)
            yield return StartRoutine(DownLoadFile());
        if (IsErrorState)
        {
            Debug("更新数据异常:{0}！！---->>>", updateState);
            yield break;
        }
        if (updateState != UpdateStateEnum.Success)
            yield break;
        updateTips.EndUpdateTips();
        var done = updateOverCallAction;
        updateOverCallAction = null;
        done?.Invoke();
    }

    /// <summary>
    /// Relies on the numeric order of the enum: TooOld (0) to Failed (4) count.
    /// ConnectUpdateServerFailed is 12 and doesn't; in that state no step matches and the driver
    /// leaves at its Success test.
    /// </summary>
    private bool IsErrorState => updateState <= UpdateStateEnum.Failed;

    /// <summary>Compares the local list with the server's and decides: nothing to do, files to download, or a package too old.</summary>
    private IEnumerator CheakDownLoadFile()
    {
        DebugWarning("开始更新文件版本检测流程！！---->>>");
        DownloadMgr?.ResetCurDonwSize();
        progress.Clear();
        var url = ResDefine.WebUrl + ResDefine.FilesDataName;
        if (ResDefine.FilesDataDic.Length > 0)
        {
            url = ResDefine.WebUrl + ResDefine.FilesDataDic + ResDefine.FilesDataName;
            Debug("当前更新服服务器版本---->>>{0}", new AppVersion(m_serverVersion ?? string.Empty));
            Debug("当前本地服服务器版本---->>>{0}", outFilesData?.AppNewVersion);
        }
        yield return StartRoutine(ReadWebFile(url));
        if (IsErrorState)
            yield break;
        if (JsonTemp.Length == 0)
        {
            ChangeState(UpdateStateEnum.Failed);
            yield break;
        }
        FilesData parsed;
        try
        {
            parsed = FilesData.Parse(JsonTemp);
        }
        catch (InvalidDataException e)
        {
            DebugError("The server's file list {0} can't be read: {1}", url, e.Message);
            ChangeState(UpdateStateEnum.Failed);
            yield break;
        }
        // nothing the list names is used before its signature is checked
        var check = new SignedListCheck();
        yield return StartRoutine(check.Run(url, ResDefine.FilesDataName, m_webListBytes, parsed.AppVersion.ToString(), [.. parsed.resDataList.Select(r => r.ResName)]));
        if (check.Result is not { } signed)
        {
            Refuse(check.Refusal!);
            yield break;
        }
        m_serverList = signed;
        netFilesData = ResNameGuard.RemoveUnsafe(parsed, url);
        var local = outFilesData;
        if (local is null)
        {
            DebugError("There is no local file list to compare with the server's.");
            ChangeState(UpdateStateEnum.Failed);
            yield break;
        }
        var server = netFilesData.AppVersion;
        Debug("当前服务器版本---->>>{0}", server);
        Debug("当前本地版本---->>>{0}", local.AppVersion);
        // a list older than the content already here is not applied: an update never rolls back
        if (local.AppNewVersion.CompareTo(server) > 0)
        {
            Debug("本地为高版本无需更新！！---->>>{0}", local.AppNewVersion);
            ChangeState(UpdateStateEnum.Success);
            yield break;
        }
        if (local.AppVersion.CanUpdateTo(server))
        {
            yield return StartRoutine(GetUpdateList(local, netFilesData));
            if (IsErrorState)
                yield break;
            if (haveFileUpdate)
            {
                BuildDownloadList(local, netFilesData);
                ChangeState(UpdateStateEnum.WaitDownFile);
            }
            else if (TrySaveVersion(local, server))
            {
                ChangeState(UpdateStateEnum.Success);
            }
        }
        else if (local.AppVersion.IsHighVersionTo(server))
        {
            Debug("本地为高版本无需更新！！---->>>{0}", local.AppVersion);
            ChangeState(UpdateStateEnum.Success);
        }
        else
        {
            ChangeState(UpdateStateEnum.TooOld);
        }
    }

    /// <summary>The local content is at <paramref name="version"/> once the list saying so is on disk; a list the disk refused keeps the version it had.</summary>
    private bool TrySaveVersion(FilesData local, AppVersion version)
    {
        var before = local.AppNewVersion;
        local.AppNewVersion = version;
        if (TrySaveUpdateData())
            return true;
        local.AppNewVersion = before;
        return false;
    }

    /// <summary>True on a usable network; otherwise moves to <see cref="UpdateStateEnum.NoNet"/> or <see cref="UpdateStateEnum.NoWifi"/>.</summary>
    private bool CheckNet()
    {
        // Both refusals are error states (2 and 3), so a caller only has to stop on false and the
        // driver ends the run. Mobile data passes only when AllowDowloadFromWWAN is set.
        switch (DeviceInfo.Reachability)
        {
            case NetworkReachability.NotReachable:
                ChangeState(UpdateStateEnum.NoNet);
                return false;
            case NetworkReachability.ReachableViaCarrierDataNetwork:
                if (ResDefine.AllowDowloadFromWWAN)
                    return true;
                ChangeState(UpdateStateEnum.NoWifi);
                return false;
            default:
                return true;
        }
    }
}
