using System.Collections;
using System.Diagnostics;
using Res;
using Res.Trust;
using Velmora.Engine;

public sealed partial class UpdateManager
{
    private const string PackageUrlMark = "jar:";
    private const string ServerListCopyName = "_temp_Net";

    // hashing many files in one frame would stall the screen: past this the routines wait a frame
    private static readonly TimeSpan s_frameBudget = TimeSpan.FromMilliseconds(12);

    private bool m_copySucceeded;
    // the bytes of the last list read, as they came: its signature covers them
    private byte[] m_webListBytes = [];
    private byte[] m_insideListBytes = [];

    /// <summary>
    /// Copies one file, from the package (a "jar:" URL, through the web loader) or from a plain path; the
    /// target is replaced in one step. <see cref="m_copySucceeded"/> tells whether it was written; a target
    /// the disk refused moves the flow to its fault state. A package file is written only when
    /// <paramref name="refusal"/> (given) finds nothing wrong with its bytes, and only when it is within
    /// <paramref name="maxBytes"/> (0: any size).
    /// </summary>
    private IEnumerator CopyFile(string infile, string outfile, Func<byte[], string?>? refusal = null, long maxBytes = 0)
    {
        Debug("开始拷贝文件从{0}到{1}---->>>", infile, outfile);
        m_copySucceeded = false;
        if (infile.Contains(PackageUrlMark, StringComparison.Ordinal))
        {
            var request = WebRequest.Get(infile);
            request.MaxBytes = maxBytes;
            var www = request.Send();
            while (!www.IsDone)
                yield return new WaitForEndOfFrame();
            if (www.Error is { } error)
            {
                Log.Warning("Copying {0} failed: {1}", infile, error);
                yield break;
            }
            if (refusal?.Invoke(www.Bytes) is { } why)
            {
                Refuse($"{infile}: {why}");
                yield break;
            }
            m_copySucceeded = TryWrite(outfile, () => AtomicFile.WriteAllBytes(outfile, www.Bytes));
            yield break;
        }
        m_copySucceeded = TryWrite(outfile, () => AtomicFile.Copy(infile, outfile));
        if (m_copySucceeded)
            Debug("结束拷贝文件从{0}到{1}---->>>", infile, outfile);
    }

    /// <summary>Reads a text out of the package through a transient copy in the data folder into <see cref="JsonTemp"/> ("" when it can't be had).</summary>
    private IEnumerator ReadInSideFile(string infile)
    {
        var copy = ResDefine.DataPath + Path.GetFileNameWithoutExtension(infile) + ResDefine.BinExtName;
        JsonTemp = string.Empty;
        m_insideListBytes = [];
        yield return StartRoutine(CopyFile(infile, copy, maxBytes: TrustSettings.Current.MaxListBytes));
        if (!m_copySucceeded)
            yield break;
        (m_insideListBytes, JsonTemp) = ReadAndDelete(copy);
    }

    /// <summary>Reads the package's list; it is the local list in memory when the data folder holds none.</summary>
    private IEnumerator ReadInsideFileData()
    {
        yield return StartRoutine(ReadInSideFile(ResDefine.StreamPath + ResDefine.FilesDataName));
        try
        {
            inFilesData = ResNameGuard.RemoveUnsafe(FilesData.Parse(JsonTemp), ResDefine.StreamPath + ResDefine.FilesDataName);
            // a local list already in the data folder is the content's true state: the package's list stands in only for a first start
            if (outFilesData is null)
                _outFilesData = inFilesData;
        }
        catch (InvalidDataException e)
        {
            Debug("读取内部文件到JsonTemp错误{0}---->>>", e.Message);
            _outFilesData = null;
        }
    }

    /// <summary>Fetches a server file into <see cref="JsonTemp"/>; on an error the state becomes <see cref="UpdateStateEnum.Failed"/>.</summary>
    private IEnumerator ReadWebFile(string url)
    {
        Debug("开始下载---->>>{0}", url);
        // a server that never answers must still end the step; a list past the cap is refused unread
        var www = SignedListCheck.ListRequest(url);
        yield return www.Send();
        Debug("结束下载---->>>{0}", url);
        m_webListBytes = [];
        if (www.Error is { } error)
        {
            DebugError(error);
            JsonTemp = string.Empty;
            if (www.IsOverLimit)
                Refuse($"{url} is refused: {error} (the cap for list files, MaxListBytes)");
            else
                ChangeState(UpdateStateEnum.Failed);
            yield break;
        }
        var copy = ResDefine.DataPath + ServerListCopyName;
        (m_webListBytes, JsonTemp) = TryWrite(copy, () => AtomicFile.WriteAllBytes(copy, www.Bytes)) ? ReadAndDelete(copy) : ([], string.Empty);
    }

    /// <summary>A list's bytes as they were written, and their text.</summary>
    private static (byte[] Bytes, string Text) ReadAndDelete(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            return (bytes, FilesData.DecodeText(bytes));
        }
        catch (Exception e) when (StorageFault.IsStorageError(e))
        {
            Log.Warning("Reading {0} failed: {1}", path, e.Message);
            return ([], string.Empty);
        }
        finally
        {
            DeleteQuietly(path);
        }
    }

    /// <summary>Removes a file the flow no longer needs; one that can't be removed is only logged, it harms nothing.</summary>
    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (StorageFault.IsStorageError(e))
        {
            Log.Warning("Removing {0} failed: {1}", path, e.Message);
        }
    }

    /// <summary>Decides whether the package must be extracted: on a first start, or when the package is newer than the local content.</summary>
    private IEnumerator CheakFristExtract()
    {
        DebugWarning("进入首包更新版本检测流程！！---->>>");
        var packageList = ResDefine.StreamPath + ResDefine.FilesDataName;
        yield return StartRoutine(ReadInSideFile(packageList));
        if (IsErrorState)
            yield break;
        FilesData? parsed;
        try
        {
            parsed = FilesData.Parse(JsonTemp);
        }
        catch (InvalidDataException e)
        {
            Debug("读取内部文件到JsonTemp错误{0}---->>>", e.Message);
            parsed = null;
        }
        var local = outFilesData;
        if (parsed is not null && (local is null || parsed.AppVersion.CompareTo(local.AppVersion) >= 0))
        {
            // the package is extracted from: a package someone else built is refused before anything of it is used
            var check = new SignedListCheck();
            yield return StartRoutine(check.Run(packageList, ResDefine.FilesDataName, m_insideListBytes, parsed.AppVersion.ToString(), [.. parsed.resDataList.Select(r => r.ResName)]));
            if (check.Result is not { } signed)
            {
                Refuse($"the installed package cannot be verified: {check.Refusal}");
                yield break;
            }
            m_packageList = signed;
        }
        inFilesData = parsed is null ? null : ResNameGuard.RemoveUnsafe(parsed, packageList);
        if (inFilesData is null)
        {
            // without the package's list nothing can be extracted; content already here is kept
            if (local is null)
                ChangeState(UpdateStateEnum.Failed);
            else
                ChangeState(UpdateStateEnum.CheakUpdateFile);
            yield break;
        }
        if (local is not null)
        {
            int order = inFilesData.AppVersion.CompareTo(local.AppVersion);
            if (order == 0)
            {
                ChangeState(UpdateStateEnum.FristExtract);
                yield break;
            }
            if (order < 0)
            {
                ChangeState(UpdateStateEnum.CheakUpdateFile);
                yield break;
            }
        }
        IsFristExtract = true;
        if (!TryWrite(ResDefine.DataPath, ClearDir))
            yield break;
        yield return StartRoutine(CopyFile(packageList, ResDefine.DataPath + ResDefine.FilesDataName));
        if (IsErrorState)
            yield break;
        // the copied list is read next time
        _outFilesData = null;
        ChangeState(UpdateStateEnum.FristExtract);
    }

    /// <summary>Copies out of the package exactly the records the local list marks <see cref="ResUpdateState.FirstExtract"/>.</summary>
    private IEnumerator FirstExtract()
    {
        DebugWarning("进入首包数据更新流程！！---->>>");
        progress.Clear();
        var records = outFilesData?.resDataList.Where(r => r.ResState == ResUpdateState.FirstExtract).ToList() ?? [];
        if (records.Count == 0)
        {
            ChangeState(UpdateStateEnum.CheakUpdateFile);
            yield break;
        }
        foreach (var record in records)
        {
            yield return StartRoutine(CopyFile(ResDefine.StreamPath + record.ResName, ResDefine.DataPath + record.ResName,
                bytes => SignedMismatch(m_packageList, record.ResName, ListVerification.Sha256(bytes))));
            // a package file that is not the signed one stops the extraction: what is left stays marked
            if (m_refusal is not null)
            {
                TrySaveUpdateData();
                yield break;
            }
            if (IsErrorState)
                yield break;
            // a file the package could not give stays marked: the comparison with the server fetches it
            if (m_copySucceeded)
                record.ResState = ResUpdateState.Normal;
        }
        if (!TrySaveUpdateData())
            yield break;
        ChangeState(UpdateStateEnum.CheakUpdateFile);
    }

    /// <summary>
    /// Compares every local file with the server's list: marks the records to download and to delete, adds
    /// the server's new records, and takes verified downloads from the resume list instead of fetching them again.
    /// </summary>
    private IEnumerator GetUpdateList(FilesData localData, FilesData webData)
    {
        haveFileUpdate = false;
        var resume = ReadResumeList(out var resumeText);
        if (resume is not null)
            Debug("找到断点文件:{0}", resumeText);
        localData.OnAfterDeserialize();
        webData.OnAfterDeserialize();
        var budget = Stopwatch.StartNew();
        foreach (var record in localData.resDataList)
        {
            if (!webData.ResDataMap.TryGetValue(record.ResName, out var w))
            {
                record.ResState = ResUpdateState.Delete;
                continue;
            }
            var md5 = MD5Helper.GetMD5HashOrEmpty(ResDefine.DataPath + record.ResName);
            // a verified download of what the server lists now; one of an older list is no use
            var resumed = resumeText.Length > 0 ? resume?.ResDataMap.GetValueOrDefault(record.ResName) : null;
            if (resumed is not null && resumed.ResMD5 != w.ResMD5)
                resumed = null;
            if (md5 == w.ResMD5 || resumed is not null)
            {
                record.ResMD5 = w.ResMD5;
                if (resumed is not null)
                {
                    record.ResState = ResUpdateState.Normal;
                    record.ResVer = resumed.ResVer;
                    record.ResMD5 = resumed.ResMD5;
                    if (!cacheList.Contains(resumed))
                        cacheList.Add(resumed);
                    if (!SaveUpdateCache(resumed))
                        yield break;
                    Debug("{0}文件已经下载完成,添加到忽略列表", record.ResName);
                    // a verified download waiting in the cache still has to be installed by a download run
                    if (md5 != w.ResMD5)
                        haveFileUpdate = true;
                }
            }
            else
            {
                Debug("{0}文件需要更新 MD5:{1},Ver:{2}", record.ResName, record.ResMD5, record.ResVer);
                record.ResState = ResUpdateState.NeedDown;
                record.ResVer = w.ResVer;
                record.ResMD5 = w.ResMD5;
                haveFileUpdate = true;
            }
            webData.ResDataMap.Remove(record.ResName);
            if (record.ResState == ResUpdateState.NeedDown)
                haveFileUpdate = true;
            if (budget.Elapsed > s_frameBudget)
            {
                yield return null;
                budget.Restart();
            }
        }
        foreach (var added in webData.ResDataMap.Values.ToList())
        {
            haveFileUpdate = true;
            added.ResState = ResUpdateState.NeedDown;
            localData.AddResData(added);
        }
        TrySaveUpdateData();
    }

    /// <summary>Collects the records to download (taking the server's digest, size and folder) and those to delete.</summary>
    private void BuildDownloadList(FilesData localData, FilesData webData)
    {
        downList = [];
        webData.OnAfterDeserialize();
        foreach (var record in localData.resDataList)
        {
            if (record.ResState == ResUpdateState.Delete)
            {
                Debug("添加过期文件！！---->>>{0}", record.ResName);
                deleteList.Add(record);
            }
            else if (record.ResState == ResUpdateState.NeedDown && webData.ResDataMap.TryGetValue(record.ResName, out var w))
            {
                PrepareDownload(record, w);
                downList.Add(record);
                progress.needDownSize += record.ResZipSize;
            }
        }
    }

    /// <summary>The server's record decides where the file is fetched from and what it must be.</summary>
    private void PrepareDownload(ResData record, ResData server)
    {
        record.ResPath = netFilesData!.AppVersion.ToString();
        record.ResMD5 = server.ResMD5;
        record.ResZipName = server.ResZipName;
        record.ResZipSize = server.ResZipSize;
        record.ResSize = server.ResSize;
    }

    /// <summary>The resume list and its text; null and "" when there is none or it can't be read.</summary>
    private static FilesData? ReadResumeList(out string text)
    {
        text = string.Empty;
        if (!File.Exists(cacheFilesPath))
            return null;
        try
        {
            text = FilesData.ReadText(cacheFilesPath);
            return ResNameGuard.RemoveUnsafe(FilesData.Parse(text), cacheFilesPath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Warning("The resume list {0} can't be read, so nothing resumes: {1}", cacheFilesPath, e.Message);
            text = string.Empty;
            return null;
        }
    }

    /// <summary>Whether the file at <paramref name="path"/> has the record's digest; a missing or unreadable one has none.</summary>
    internal static bool HasListedDigest(string path, ResData record) => MD5Helper.GetMD5HashOrEmpty(path) == record.ResMD5;

    private static void ClearDir()
    {
        if (Directory.Exists(ResDefine.DataPath))
            DeleteDir(ResDefine.DataPath);
    }

    /// <summary>Deletes every file in the folder and its sub-folders; the folders remain.</summary>
    private static void DeleteDir(string dir)
    {
        var folder = new DirectoryInfo(dir) { Attributes = FileAttributes.Normal };
        foreach (var file in folder.EnumerateFiles("*", SearchOption.AllDirectories))
        {
            file.Attributes = FileAttributes.Normal;
            file.Delete();
        }
    }
}
