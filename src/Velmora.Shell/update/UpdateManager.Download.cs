using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Res;
using Velmora.Engine;

public sealed partial class UpdateManager
{
    /// <summary>
    /// A file whose downloads keep arriving with other bytes than the list gives refuses the update after this
    /// many; downloads the update cache loses before the install are fetched again in as many passes.
    /// </summary>
    private const int MaxDigestFailures = 3;

    // wrong digests, and retries, per file in the running download pass
    private readonly Dictionary<string, int> m_digestFailures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_retries = new(StringComparer.Ordinal);
    // downloads verified since the cache was last emptied: a retried pass does not fetch them again
    private readonly HashSet<(string Name, string MD5)> m_downloaded = [];
    private RetryBackoff m_backoff = RetryBackoff.Current;
    // numbers the download passes: a retry still waiting from an ended pass queues nothing
    private int m_downloadPass;
    // download passes run again for downloads the update cache lost before they were installed
    private int m_refetchPasses;

    /// <summary>
    /// Downloads the records of <see cref="downList"/>, installs the verified downloads into the data folder,
    /// verifies every local file, and ends in success, in another pass for the files that still differ, or,
    /// once the verification budget is spent, in <see cref="UpdateStateEnum.TooOld"/>. A file that keeps
    /// failing is fetched again after a growing pause, a limited number of times, then the pass ends in
    /// <see cref="UpdateStateEnum.Failed"/>; a disk that refuses a write ends it in its fault state.
    /// </summary>
    private IEnumerator DownLoadFile()
    {
        DebugWarning("开始下载更新文件流程！！---->>>");
        if (!CheckNet())
            yield break;
        m_downloadPass++;
        m_digestFailures.Clear();
        m_retries.Clear();
        m_backoff = RetryBackoff.Current;
        var queued = downList.DistinctBy(r => r.ResZipName, StringComparer.Ordinal).Where(r => !IsDownloaded(r)).ToList();
        curDownCount = queued.Count;
        foreach (var record in queued)
        {
            Debug("添加文件{0}到下载队列！！---->>>{1}", record.ResPath + "/" + record.ResName, record.ResMD5);
            QueueDownload(record);
        }
        while (curDownCount > 0 && updateState == UpdateStateEnum.UpdateFile)
        {
            progress.curDownSize = DownloadMgr?.TotalDownSize ?? 0;
            updateTips.assetLoad?.changeProgress(progress);
            yield return waitTime;
        }
        // a fault ended the pass, and its downloads with it
        if (updateState != UpdateStateEnum.UpdateFile)
            yield break;
        progress.curDownSize = DownloadMgr?.TotalDownSize ?? 0;
        updateTips.assetLoad?.changeProgress(progress);
        foreach (var record in cacheList)
        {
            if (!downList.Contains(record))
                downList.Add(record);
        }
        // a download the cache lost or that changed there since is fetched again before anything is installed
        var unverified = new List<ResData>();
        yield return StartRoutine(FindUnverified(downList, unverified));
        if (unverified.Count > 0 && ++m_refetchPasses > MaxDigestFailures)
        {
            Refuse($"the downloads of {string.Join(", ", unverified.Select(r => r.ResName))} never stay in the update cache as the list gives them");
            yield break;
        }
        if (unverified.Count > 0)
        {
            // the next pass fetches only these; the rest stays as it was verified now
            foreach (var record in downList.Except(unverified))
                m_downloaded.Add((record.ResZipName, record.ResMD5));
            foreach (var record in unverified)
            {
                Log.Warning("No verified download of {0} in the update cache; it is fetched again before anything is installed.", record.ResName);
                cacheList.Remove(record);
                m_downloaded.Remove((record.ResZipName, record.ResMD5));
            }
            RunUpdate();
            yield break;
        }
        if (!HasRoomToInstall(downList) || !TryWrite(InstallMarkerPath, MarkInstalling))
            yield break;
        foreach (var record in downList)
        {
            yield return StartRoutine(Install(record));
            if (IsErrorState)
                yield break;
        }

        var verification = new Verification();
        yield return StartRoutine(CompareAllAssetResMD5(verification));
        if (verification.BudgetSpent)
        {
            ClearCache();
            ChangeState(UpdateStateEnum.TooOld);
            yield break;
        }
        if (verification.Differing.Count > 0)
        {
            downList = verification.Differing;
            ChangeState(UpdateStateEnum.UpdateFile);
            RunUpdate();
            yield break;
        }
        foreach (var record in deleteList)
            DeleteQuietly(ResDefine.DataPath + record.ResName);
        if (!TrySaveVersion(outFilesData!, netFilesData!.AppVersion))
            yield break;
        ClearInstallMarker();
        ChangeState(UpdateStateEnum.Success);
        ClearCache();
    }

    private void QueueDownload(ResData record) =>
        DownloadMgr?.StartDownload(ResDefine.WebUrl + record.ResPath + "/" + record.ResZipName, record.ResZipName, DownLoadCallBack, record,
            string.Empty, record.ResZipSize);

    /// <summary>A finished download: kept in the resume list when its digest matches, fetched again later otherwise.</summary>
    private void DownLoadCallBack(DownloadRequest downloadRequest)
    {
        if (downloadRequest.Param is not ResData record || updateState != UpdateStateEnum.UpdateFile)
            return;
        var name = record.ResPath + "/" + record.ResName;
        if (downloadRequest.DiskFault is { } fault)
        {
            // no retry can help until the player has made room or put the folder right
            AbandonDownloads();
            FailWrite(ResDefine.cacheDirPath + downloadRequest.LocalFilePath, fault);
            return;
        }
        if (downloadRequest.IsSuccess)
        {
            // hashed by the engine off the main thread, from the file it wrote
            var md5 = downloadRequest.MD5;
            var unsigned = md5 == record.ResMD5 ? SignedMismatch(m_serverList, record.ResName, downloadRequest.SHA256) : null;
            if (md5 == record.ResMD5 && unsigned is null)
            {
                Debug("文件{0}MD5比对成功！---->>>", name);
                curDownCount--;
                m_downloaded.Add((record.ResZipName, record.ResMD5));
                if (!SaveUpdateCache(record))
                    AbandonDownloads();
                return;
            }
            if (unsigned is null)
                Debug("文件{0} {1} MD5比对错误{2},重新添加到下载队列！！---->>>", name, record.ResMD5, md5);
            else
                Log.Warning("{0} has its listed MD5, but {1}; it is fetched again.", name, unsigned);
            int failures = m_digestFailures[record.ResName] = m_digestFailures.GetValueOrDefault(record.ResName) + 1;
            if (failures >= MaxDigestFailures)
            {
                // the server keeps sending other bytes than the list gives: the update is refused whole, nothing installed
                AbandonDownloads();
                Refuse($"{name} arrived {failures} times with other bytes than the list gives ({unsigned ?? "its MD5 is " + md5 + ", not " + record.ResMD5})");
                return;
            }
        }
        RetryLater(record, name);
    }

    /// <summary>Queues a failed file again after the back-off's pause; once its retries are spent the pass ends in <see cref="UpdateStateEnum.Failed"/>.</summary>
    private void RetryLater(ResData record, string name)
    {
        int retry = m_retries[record.ResName] = m_retries.GetValueOrDefault(record.ResName) + 1;
        if (!m_backoff.Allows(retry))
        {
            Log.Warning("{0} could not be downloaded in {1} tries; the update stops here.", name, retry);
            AbandonDownloads();
            ChangeState(UpdateStateEnum.Failed);
            return;
        }
        var delay = m_backoff.DelayBefore(retry);
        Debug("文件{0}下载失败,重新添加到下载队列！！---->>>", name);
        Log.Info("{0}: retry {1} of {2} in {3:0.0} s", name, retry, m_backoff.Retries, delay.TotalSeconds);
        StartRoutine(QueueLater(record, delay, m_downloadPass));
    }

    private IEnumerator QueueLater(ResData record, TimeSpan delay, int pass)
    {
        yield return new WaitForSecondsRealtime((float)delay.TotalSeconds);
        if (pass == m_downloadPass && updateState == UpdateStateEnum.UpdateFile)
            QueueDownload(record);
    }

    /// <summary>Ends the running pass: its transfers stop, its waiting retries queue nothing, and no callback of it counts.</summary>
    private void AbandonDownloads()
    {
        m_downloadPass++;
        DownloadMgr?.CancelDownloads();
    }

    /// <summary>Whether a verified download of the record is still in the update cache, as far as its size tells; the install hashes it again.</summary>
    private bool IsDownloaded(ResData record)
    {
        if (!m_downloaded.Contains((record.ResZipName, record.ResMD5)))
            return false;
        var file = new FileInfo(ResDefine.cacheDirPath + record.ResZipName);
        return file.Exists && (record.ResZipSize <= 0 || file.Length == record.ResZipSize);
    }

    /// <summary>
    /// The install replaces the local files one by one: a disk that can't take them all would leave the
    /// content half old and half new, so the flow asks for the room first and stops in
    /// <see cref="UpdateStateEnum.NoSpace"/> without changing a file when it is not there. A disk that can't
    /// tell its free space lets the install try; each write is guarded anyway.
    /// </summary>
    private bool HasRoomToInstall(List<ResData> records)
    {
        long growth = 0;
        long largest = 0;
        foreach (var record in records)
        {
            var download = new FileInfo(ResDefine.cacheDirPath + record.ResZipName);
            var local = new FileInfo(ResDefine.DataPath + record.ResName);
            long size = Blocks(download.Exists ? download.Length : 0);
            growth += Math.Max(0, size - Blocks(local.Exists ? local.Length : 0));
            largest = Math.Max(largest, size);
        }
        var list = new FileInfo(ResDefine.DataPath + ResDefine.FilesDataName);
        long needed = growth + largest + Blocks(list.Exists ? list.Length : 0);
        long free;
        try
        {
            free = new DriveInfo(ResDefine.DataPath).AvailableFreeSpace;
        }
        catch (Exception e) when (StorageFault.IsStorageError(e) || e is ArgumentException)
        {
            return true;
        }
        if (free >= needed)
            return true;
        var reason = string.Format(CultureInfo.InvariantCulture, "the update needs {0} bytes free and the disk has {1}", needed, free);
        Log.Warning("Installing into {0} would not fit: {1}", ResDefine.DataPath, reason);
        ChangeState(UpdateStateEnum.NoSpace, new WriteFault(ResDefine.DataPath, reason, OutOfSpace: true));
        return false;
    }

    // files take whole blocks of the disk
    private static long Blocks(long bytes) => (bytes + 4095) / 4096 * 4096;

    /// <summary>Copies a verified download over the local file in one step.</summary>
    private IEnumerator Install(ResData record)
    {
        yield return StartRoutine(CopyFile(ResDefine.cacheDirPath + record.ResZipName, ResDefine.DataPath + record.ResName));
    }

    /// <summary>Adds to <paramref name="unverified"/> every record whose download in the update cache is missing or differs; hashing waits a frame past the budget.</summary>
    private IEnumerator FindUnverified(List<ResData> records, List<ResData> unverified)
    {
        var budget = Stopwatch.StartNew();
        foreach (var record in records)
        {
            if (!IsVerifiedDownload(ResDefine.cacheDirPath + record.ResZipName, record))
                unverified.Add(record);
            if (budget.Elapsed > s_frameBudget)
            {
                yield return null;
                budget.Restart();
            }
        }
    }

    /// <summary>Adds a verified download to the resume list, which is written whole in one step; false when the disk refused it.</summary>
    private bool SaveUpdateCache(ResData resData)
    {
        var resume = ReadResumeList(out _);
        if (resume is null)
        {
            resume = new FilesData();
            resume.InitData(new AppVersion(GetLocalFilesData), [resData]);
        }
        resume.AddResData(resData);
        return TryWrite(cacheFilesPath, () => resume.Save(cacheFilesPath, FilesData.Utf16WithBom));
    }

    /// <summary>
    /// Hashes every local file against its record. Spends one of the budget's rounds; the last one reports
    /// the files still to download and gives up.
    /// </summary>
    private IEnumerator CompareAllAssetResMD5(Verification result)
    {
        maxRetryCompareMd5Count--;
        if (maxRetryCompareMd5Count <= 0)
        {
            GameStart.UpCrashStack(LogType.Exception,
                "本地文件对比次数超过限制：" + JsonSerializer.Serialize(downList, FilesDataJsonContext.Default.ListResData), true);
            result.BudgetSpent = true;
            yield break;
        }
        var budget = Stopwatch.StartNew();
        foreach (var record in outFilesData?.resDataList ?? [])
        {
            var path = ResDefine.DataPath + record.ResName;
            var name = record.ResPath + "/" + record.ResName;
            if (File.Exists(path))
            {
                if (HasListedDigest(path, record))
                {
                    record.ResState = ResUpdateState.Normal;
                    Debug("本地文件{0}MD5比对成功！---->>>", name);
                }
                else
                {
                    Debug("本地文件{0}MD5比对错误,重新添加到下载队列！！---->>>", name);
                    AddToDownload(result, record);
                }
            }
            else
            {
                Debug("具有新资源包！---->>>");
                // a file the server lists must end up here: a copy that failed is fetched again
                if (record.ResState != ResUpdateState.Delete)
                    AddToDownload(result, record);
            }
            if (budget.Elapsed > s_frameBudget)
            {
                yield return null;
                budget.Restart();
            }
        }
    }

    private void AddToDownload(Verification result, ResData record)
    {
        if (netFilesData?.ResDataMap.GetValueOrDefault(record.ResName) is not { } server)
            return;
        PrepareDownload(record, server);
        result.Differing.Add(record);
    }

    /// <summary>
    /// Empties the update cache, the resume list first, so a stop half-way never leaves a list naming files
    /// that are gone. The flow has decided its outcome by then: a cache that can't be emptied is only logged.
    /// </summary>
    private void ClearCache()
    {
        m_downloaded.Clear();
        if (!Directory.Exists(ResDefine.cacheDirPath))
            return;
        try
        {
            File.Delete(cacheFilesPath);
            DeleteDir(ResDefine.cacheDirPath);
        }
        catch (Exception e) when (StorageFault.IsStorageError(e))
        {
            Log.Warning("Emptying the update cache {0} failed: {1}", ResDefine.cacheDirPath, e.Message);
        }
    }

    /// <summary>What one full verification found.</summary>
    private sealed class Verification
    {
        public List<ResData> Differing { get; } = [];

        public bool BudgetSpent { get; set; }
    }
}
