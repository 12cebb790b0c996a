using System.Collections;
using System.Diagnostics;
using System.Text.Json;
using Res;
using Velmora.Engine;

public sealed partial class UpdateManager
{
    /// <summary>A file whose downloads keep arriving with a wrong digest is left to the full verification after this many.</summary>
    private const int MaxDigestFailures = 3;

    // wrong digests per file in the running download pass
    private readonly Dictionary<string, int> m_digestFailures = new(StringComparer.Ordinal);
    // download passes run again for downloads the update cache lost before they were installed
    private int m_refetchPasses;

    /// <summary>
    /// Downloads the records of <see cref="downList"/>, installs the verified downloads into the data folder,
    /// verifies every local file, and ends in success, in another pass for the files that still differ, or,
    /// once the verification budget is spent, in <see cref="UpdateStateEnum.TooOld"/>.
    /// </summary>
    private IEnumerator DownLoadFile()
    {
        DebugWarning("开始下载更新文件流程！！---->>>");
        if (!CheckNet())
            yield break;
        m_digestFailures.Clear();
        var queued = downList.DistinctBy(r => r.ResZipName, StringComparer.Ordinal).ToList();
        curDownCount = queued.Count;
        foreach (var record in queued)
        {
            Debug("添加文件{0}到下载队列！！---->>>{1}", record.ResPath + "/" + record.ResName, record.ResMD5);
            QueueDownload(record);
        }
        while (curDownCount > 0)
        {
            progress.curDownSize = DownloadMgr?.TotalDownSize ?? 0;
            updateTips.assetLoad?.changeProgress(progress);
            yield return waitTime;
        }
        progress.curDownSize = DownloadMgr?.TotalDownSize ?? 0;
        updateTips.assetLoad?.changeProgress(progress);
        foreach (var record in cacheList)
        {
            if (!downList.Contains(record))
                downList.Add(record);
        }
        // a file that never arrived as the list gives it refuses the update: nothing is installed
        if (m_downloadRefusal is { } refused)
        {
            Refuse(refused);
            yield break;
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
            foreach (var record in unverified)
            {
                Log.Warning("No verified download of {0} in the update cache; it is fetched again before anything is installed.", record.ResName);
                cacheList.Remove(record);
            }
            downList = unverified;
            RunUpdate();
            yield break;
        }
        MarkInstalling();
        foreach (var record in downList)
            yield return StartRoutine(Install(record));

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
        var local = outFilesData!;
        local.AppNewVersion = netFilesData!.AppVersion;
        foreach (var record in deleteList)
            File.Delete(ResDefine.DataPath + record.ResName);
        SaveUpdateData();
        ClearInstallMarker();
        ChangeState(UpdateStateEnum.Success);
        ClearCache();
    }

    private void QueueDownload(ResData record) =>
        DownloadMgr?.StartDownload(ResDefine.WebUrl + record.ResPath + "/" + record.ResZipName, record.ResZipName, DownLoadCallBack, record,
            string.Empty, record.ResZipSize);

    /// <summary>A finished download: kept in the resume list when its digest matches, queued again otherwise.</summary>
    private void DownLoadCallBack(DownloadRequest downloadRequest)
    {
        if (downloadRequest.Param is not ResData record)
            return;
        var name = record.ResPath + "/" + record.ResName;
        if (downloadRequest.IsSuccess)
        {
            // hashed by the engine off the main thread, from the file it wrote
            var md5 = downloadRequest.MD5;
            var unsigned = md5 == record.ResMD5 ? SignedMismatch(m_serverList, record.ResName, downloadRequest.SHA256) : null;
            if (md5 == record.ResMD5 && unsigned is null)
            {
                Debug("文件{0}MD5比对成功！---->>>", name);
                curDownCount--;
                SaveUpdateCache(record);
                return;
            }
            if (unsigned is null)
                Debug("文件{0} {1} MD5比对错误{2},重新添加到下载队列！！---->>>", name, record.ResMD5, md5);
            else
                Log.Warning("{0} has its listed MD5, but {1}; it is fetched again.", name, unsigned);
            int failures = m_digestFailures[record.ResName] = m_digestFailures.GetValueOrDefault(record.ResName) + 1;
            if (failures >= MaxDigestFailures)
            {
                // the server keeps sending other bytes than the list gives: the update is refused whole
                m_downloadRefusal = $"{name} arrived {failures} times with other bytes than the list gives ({unsigned ?? "its MD5 is " + md5 + ", not " + record.ResMD5})";
                curDownCount--;
                return;
            }
        }
        Debug("文件{0}下载失败,重新添加到下载队列！！---->>>", name);
        QueueDownload(record);
    }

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

    /// <summary>Adds a verified download to the resume list, which is written whole in one step.</summary>
    private void SaveUpdateCache(ResData resData)
    {
        var resume = ReadResumeList(out _);
        if (resume is null)
        {
            resume = new FilesData();
            resume.InitData(new AppVersion(GetLocalFilesData), [resData]);
        }
        resume.AddResData(resData);
        resume.Save(cacheFilesPath, FilesData.Utf16WithBom);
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

    /// <summary>Empties the update cache, the resume list first, so a stop half-way never leaves a list naming files that are gone.</summary>
    private static void ClearCache()
    {
        if (!Directory.Exists(ResDefine.cacheDirPath))
            return;
        File.Delete(cacheFilesPath);
        DeleteDir(ResDefine.cacheDirPath);
    }

    /// <summary>What one full verification found.</summary>
    private sealed class Verification
    {
        public List<ResData> Differing { get; } = [];

        public bool BudgetSpent { get; set; }
    }
}
