using System.Collections;
using Res;
using Velmora.Engine;

/// <summary>
/// The download engine: a queue of <see cref="DownloadRequest"/>s, at most one running, polled from the
/// main thread. Each finished request goes to its callback on the main thread and back to the pool; after
/// a failure the queue waits for a usable network. A finished transfer leaves the queue at once, so the
/// next one starts while a worker hashes its file; callbacks still come in queue order.
/// </summary>
public sealed class DownloadManager : SceneSingleton<DownloadManager>
{
    private const int MAX_DOWNLOAD_THREADS_COUNT = 1;
    private const float PassSeconds = 0.1f;

    // the pause between two passes, and the one while the queue is empty or the network is gone
    private readonly WaitForSeconds waitTime = new(PassSeconds);
    private readonly WaitForSeconds waitNetBack = new(1f);
    private readonly ObjectPool<DownloadRequest> _downloadRequestPool = new();
    // the queue; the running request is always at its head
    private readonly List<DownloadRequest> _downloadRequestList = [];
    // the outcome of every finished request by its local path (true = success)
    private readonly Dictionary<string, bool> _finishedRequest = new(StringComparer.Ordinal);
    // stopped requests in queue order, waiting for their digest before their callback
    private readonly List<DownloadRequest> _verifyingList = [];
    // requests given up on, back to the pool once their workers are done with them; they call nobody back
    private readonly List<DownloadRequest> _cancelledList = [];
    private readonly WaitUntil _passOver;
    private int _curDownloadingCount;
    private bool isPause;
    private long curDownSize;
    private long finishDownSize;
    private double _passStart;

    public DownloadManager() => _passOver = new WaitUntil(PassIsOver);

    /// <summary>Bytes of the running request plus those of every success since the last reset.</summary>
    public long TotalDownSize => curDownSize + finishDownSize;

    /// <summary>On a local-area network, or on mobile data once the player allowed it.</summary>
    public static bool CanDownLoad => DeviceInfo.Reachability switch
    {
        NetworkReachability.ReachableViaLocalAreaNetwork => true,
        NetworkReachability.ReachableViaCarrierDataNetwork => ResDefine.AllowDowloadFromWWAN,
        _ => false,
    };

    /// <summary>Starts the processing loop.</summary>
    public void Initialize() => StartRoutine(ProcessLoop());

    /// <summary>Stops the loop and forgets the finished results; queued requests stay queued.</summary>
    public void Uninitialize()
    {
        StopAllRoutines();
        _finishedRequest.Clear();
    }

    public void StartDownload(string url, string localFilePath, Action<DownloadRequest>? callback, object? param, string postContent) =>
        StartDownload(url, localFilePath, callback, param, postContent, 0);

    /// <summary>
    /// Queues a transfer to update cache folder + <paramref name="localFilePath"/>; a path already queued is
    /// ignored. <paramref name="expectedSize"/> (0: none) is the length the body must have.
    /// </summary>
    public void StartDownload(string url, string localFilePath, Action<DownloadRequest>? callback, object? param, string postContent, long expectedSize)
    {
        if (_downloadRequestList.Exists(r => r.LocalFilePath == localFilePath))
            return;
        if (_finishedRequest.Remove(localFilePath))
            Log.Info("Re download file: {0}.", localFilePath);
        var request = _downloadRequestPool.Get();
        request.Init(url, localFilePath, callback, param, postContent, expectedSize);
        _downloadRequestList.Add(request);
    }

    /// <summary>
    /// Ends the running transfer and forgets every queued one; none of them calls back. The caller has given
    /// up on them (the update stopped on a fault), so a later start of the same paths begins afresh.
    /// </summary>
    public void CancelDownloads()
    {
        for (int i = 0; i < _downloadRequestList.Count; i++)
        {
            var request = _downloadRequestList[i];
            if (i < _curDownloadingCount)
            {
                request.Abort();
                _cancelledList.Add(request);
            }
            else
            {
                _downloadRequestPool.Release(request);
            }
        }
        _downloadRequestList.Clear();
        _cancelledList.AddRange(_verifyingList);
        _verifyingList.Clear();
        _curDownloadingCount = 0;
        curDownSize = 0;
        ReleaseCancelled();
    }

    public void PauseDownload() => isPause = true;

    public void ResumeDownload() => isPause = false;

    public void ResetCurDonwSize()
    {
        curDownSize = 0;
        finishDownSize = 0;
    }

    /// <summary>The transfer of the old scene ends with it: a restart must not keep writing into the cache.</summary>
    protected override void OnDestory()
    {
        for (int i = 0; i < _curDownloadingCount && i < _downloadRequestList.Count; i++)
            _downloadRequestList[i].Abort();
        base.OnDestory();
    }

    private IEnumerator ProcessLoop()
    {
        while (true)
        {
            ReleaseCancelled();
            if (_downloadRequestList.Count == 0 && _verifyingList.Count == 0)
            {
                yield return waitNetBack;
                continue;
            }
            BeginRequests();
            CollectFinished();
            if (DeliverVerified())
            {
                // a failure waits for the network; the pause keeps a failing server from being asked every frame
                while (!CanDownLoad)
                    yield return waitNetBack;
                yield return waitTime;
                continue;
            }
            // the next file starts in the same pass, and a finished one is noticed on the next frame, so
            // files follow each other without the rest of the pause between them
            BeginRequests();
            _passStart = Time.TimeAsDouble;
            yield return _passOver;
        }
    }

    private void BeginRequests()
    {
        int count = Math.Min(MAX_DOWNLOAD_THREADS_COUNT, _downloadRequestList.Count);
        // a failure waiting behind a file still being hashed holds the queue as a delivered one does
        if (!CanDownLoad || isPause || _verifyingList.Exists(r => !r.IsSuccess))
            return;
        for (int i = _curDownloadingCount; i < count; i++)
        {
            _downloadRequestList[i].BeginDownload();
            _curDownloadingCount++;
        }
    }

    /// <summary>Takes every stopped request out of the queue, in order, to wait for its digest.</summary>
    private void CollectFinished()
    {
        int i = 0;
        while (i < _curDownloadingCount)
        {
            var request = _downloadRequestList[i];
            curDownSize = 0;
            if (request.IsDownloading)
            {
                curDownSize += request.BytesRead;
                if (request.IsPause != isPause)
                    request.IsPause = isPause;
                i++;
                continue;
            }
            bool success = request.IsSuccess;
            _finishedRequest[request.LocalFilePath] = success;
            _curDownloadingCount--;
            _downloadRequestList.RemoveAt(i);
            if (success)
                finishDownSize += request.TotalBytes;
            _verifyingList.Add(request);
        }
    }

    /// <summary>Hands the stopped requests whose outcome is final to their callbacks and the pool, in queue order; true when one of them failed.</summary>
    private bool DeliverVerified()
    {
        while (_verifyingList.Count > 0 && _verifyingList[0].IsDigestReady)
        {
            var request = _verifyingList[0];
            _verifyingList.RemoveAt(0);
            bool success = request.IsSuccess;
            try
            {
                request.CallBack?.Invoke(request);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
            _downloadRequestPool.Release(request);
            if (!success)
                return true;
        }
        return false;
    }

    private void ReleaseCancelled()
    {
        for (int i = _cancelledList.Count - 1; i >= 0; i--)
        {
            if (!_cancelledList[i].IsDigestReady)
                continue;
            _downloadRequestPool.Release(_cancelledList[i]);
            _cancelledList.RemoveAt(i);
        }
    }

    private bool PassIsOver()
    {
        if (Time.TimeAsDouble - _passStart >= PassSeconds)
            return true;
        if (_verifyingList.Count > 0 && _verifyingList[0].IsDigestReady)
            return true;
        return _curDownloadingCount > 0 && !_downloadRequestList[0].IsDownloading;
    }
}
