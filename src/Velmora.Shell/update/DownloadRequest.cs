using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Res;
using Velmora.Engine;

/// <summary>
/// One transfer into the update cache folder. The main thread begins it; the response and the body reads
/// run on worker threads through the engine's shared HTTP client, each wait limited to
/// <see cref="MAX_WAIT_TIME"/>, the whole transfer to the settings' deadline and its pace to their minimum
/// rate (<see cref="TransferLimits"/>). A body without a Content-Length is read up to the expected size
/// and judged by it. The outcome is stored under the request's lock and handed over by clearing the
/// running flag, which the download engine polls from the main thread; a failed transfer leaves no partial
/// file, and one that failed because its file could not be written says so in <see cref="DiskFault"/>. A
/// successful transfer then hashes the file it wrote on a worker thread, so the next transfer can run
/// meanwhile and the main thread never hashes; <see cref="IsDigestReady"/> tells when <see cref="MD5"/> and
/// <see cref="SHA256"/> hold the digests.
/// </summary>
public sealed class DownloadRequest : IPool
{
    public const int DEFAULT_BUFFER_SIZE = 65536;

    /// <summary>Milliseconds allowed for each wait: for the response, and for every read of the body.</summary>
    public const uint MAX_WAIT_TIME = 10000;

    private const string FormContentType = "application/x-www-form-urlencoded;charset=UTF-8";
    private const int PausePollMilliseconds = 100;

    private readonly Lock _lock = new();
    private string _url = string.Empty;
    private string _localFilePath = string.Empty;
    private string _postContent = string.Empty;
    private long _expectedSize;
    private Action<DownloadRequest>? _callback;
    private object? _param;
    private volatile bool _isPause;
    private bool _isSuccess;
    // 1 while the transfer runs; the worker clears it last, by atomic exchange, after storing the outcome
    private int _isDownloading;
    private byte[]? _content;
    // made once per request object and kept across its reuse from the pool
    private readonly byte[] _readBuffer = new byte[DEFAULT_BUFFER_SIZE];
    private HttpRequestMessage? _webRequest;
    private HttpResponseMessage? _webResponse;
    private long _totalBytes;
    // bytes received and written; the main thread reads it for the progress shown
    private long _bytesRead;
    private Stream? _responseStream;
    private FileStream? _destStream;
    // cancels the running transfer when its owner goes away
    private CancellationTokenSource? _abort;
    // the digests of the written file once a worker has hashed it ("" when it could not be read); null before
    private volatile FileDigestsBox? _digests;
    // why the destination could not be written, when that failed the transfer
    private volatile Exception? _diskFault;

    public string URL => _url;

    /// <summary>The destination relative to the update cache folder; also the request's key.</summary>
    public string LocalFilePath => _localFilePath;

    public Action<DownloadRequest>? CallBack => _callback;

    public object? Param => _param;

    public bool IsDownloading => Volatile.Read(ref _isDownloading) == 1;

    public long BytesRead => Interlocked.Read(ref _bytesRead);

    public long TotalBytes => Interlocked.Read(ref _totalBytes);

    public bool IsSuccess => _isSuccess;

    /// <summary>The error of the disk that failed the transfer (a full disk, a folder that can't be written); null when it failed for another reason or succeeded.</summary>
    public Exception? DiskFault => _diskFault;

    /// <summary>True once the outcome is final: a failed transfer at once, a successful one when its file is hashed.</summary>
    public bool IsDigestReady => !IsDownloading && (!_isSuccess || _digests is not null);

    /// <summary>The MD5 of the file a successful transfer wrote, in the lists' form; "" before it is ready, after a failure, or when the file could not be read.</summary>
    public string MD5 => _digests?.Value.MD5 ?? string.Empty;

    /// <summary>The SHA-256 of the same file, taken in the same read, as <see cref="MD5"/> is.</summary>
    public string SHA256 => _digests?.Value.SHA256 ?? string.Empty;

    public bool IsPause
    {
        get => _isPause;
        set => _isPause = value;
    }

    /// <param name="expectedSize">The length the body must have; 0 tests no size.</param>
    public void Init(string url, string localfilePath, Action<DownloadRequest>? callback, object? param, string postContent, long expectedSize)
    {
        _url = url;
        _localFilePath = localfilePath;
        _postContent = postContent;
        _expectedSize = expectedSize;
        _callback = callback;
        _param = param;
        _isPause = false;
    }

    /// <summary>Starts the transfer; a running or already successful request is left alone.</summary>
    public void BeginDownload()
    {
        if (IsDownloading || _isSuccess)
            return;
        Report("开始下载文件！！---->>>{0}", _localFilePath);
        _isSuccess = false;
        _digests = null;
        _diskFault = null;
        Interlocked.Exchange(ref _isDownloading, 1);
        try
        {
            var request = new HttpRequestMessage(HttpMethod.Get, _url) { Version = HttpVersion.Version11, VersionPolicy = HttpVersionPolicy.RequestVersionExact };
            if (_postContent.Length > 0)
            {
                _content = Encoding.UTF8.GetBytes(_postContent);
                request.Method = HttpMethod.Post;
                request.Content = new ByteArrayContent(_content);
                request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(FormContentType);
            }
            _webRequest = request;
            var limits = TransferLimits.Current;
            _abort = new CancellationTokenSource();
            var abort = _abort.Token;
            _ = Task.Run(() => Transfer(request, limits, abort), CancellationToken.None);
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException or FormatException)
        {
            AbortRequest();
            Report("BeginGetResponse exception. source: {0}, message: {1}.", e.Source, e.Message);
            Interlocked.Exchange(ref _isDownloading, 0);
        }
    }

    /// <summary>
    /// Opens update cache folder + <paramref name="path"/> for writing, anew, creating its folder. A name that
    /// would leave the cache folder is refused. On failure the stream stays unset and the error is logged.
    /// </summary>
    public void OpenFile(string path)
    {
        _destStream = null;
        if (EntryPath.FindProblem(path) is { } problem)
        {
            EngineLog.LogError(Format("Failed to open file {0}, error {1}!", path, "the name is refused: " + problem));
            return;
        }
        try
        {
            var full = ResDefine.cacheDirPath + path;
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            _destStream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, DEFAULT_BUFFER_SIZE);
        }
        catch (Exception e) when (StorageFault.IsStorageError(e))
        {
            // a full or read-only disk is the device's state, told to the player, not a fault to report
            _diskFault = e;
            EngineLog.LogWarning(Format("Failed to open file {0}, error {1}!", path, e.Message));
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException)
        {
            EngineLog.LogError(Format("Failed to open file {0}, error {1}!", path, e.Message));
        }
    }

    /// <summary>Ends a running transfer with failure; its worker stops at its next wait.</summary>
    public void Abort() => _abort?.Cancel();

    public void Clear()
    {
        _url = string.Empty;
        _localFilePath = string.Empty;
        _postContent = string.Empty;
        Interlocked.Exchange(ref _isDownloading, 0);
        _content = null;
        _expectedSize = 0;
        _callback = null;
        _param = null;
        _isPause = false;
        _isSuccess = false;
        _digests = null;
        _diskFault = null;
        _responseStream = null;
        _destStream = null;
        _webRequest = null;
        _webResponse = null;
        _abort?.Dispose();
        _abort = null;
        Interlocked.Exchange(ref _totalBytes, 0);
        Interlocked.Exchange(ref _bytesRead, 0);
    }

    private async Task Transfer(HttpRequestMessage request, TransferLimits limits, CancellationToken abort)
    {
        // the deadline ends the transfer wherever it is; an abort by the owner is told apart from it
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(abort);
        if (limits.HasDeadline)
            deadline.CancelAfter(limits.Deadline);
        var stop = deadline.Token;
        HttpResponseMessage response;
        try
        {
            using var wait = CancellationTokenSource.CreateLinkedTokenSource(stop);
            wait.CancelAfter(TimeSpan.FromMilliseconds(MAX_WAIT_TIME));
            try
            {
                response = await EngineHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!stop.IsCancellationRequested)
            {
                Report("Failed to download file, BeginGetResponse timeout!");
                AbortRequest();
                Interlocked.Exchange(ref _isDownloading, 0);
                return;
            }
        }
        catch (OperationCanceledException) when (IsPastDeadline(stop, abort))
        {
            ReportDeadline(limits);
            FinishDownload(false);
            return;
        }
        catch (Exception e)
        {
            Report("RespCallback exception. message: {0}.", e.Message);
            FinishDownload(false);
            return;
        }
        _webResponse = response;
        long length;
        try
        {
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException(Format("The remote server returned an error: ({0}) {1}.", (int)response.StatusCode, response.ReasonPhrase));
            length = BodyLength(response.Content.Headers.ContentLength);
            if (length < 0)
            {
                FinishDownload(false);
                return;
            }
            OpenFile(_localFilePath);
            if (_destStream is null)
            {
                FinishDownload(false);
                return;
            }
            _responseStream = await response.Content.ReadAsStreamAsync(stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (IsPastDeadline(stop, abort))
        {
            ReportDeadline(limits);
            FinishDownload(false);
            return;
        }
        catch (Exception e)
        {
            Report("RespCallback exception. message: {0}.", e.Message);
            FinishDownload(false);
            return;
        }
        await ReadBody(_responseStream, _destStream, length, limits, stop, abort).ConfigureAwait(false);
    }

    /// <summary>
    /// The bytes the body must have: the Content-Length, which must be the expected size when one is set;
    /// without a Content-Length the expected size, up to which the body is read. -1 when the body can't be
    /// the file, after the log line that says why.
    /// </summary>
    private long BodyLength(long? contentLength)
    {
        Interlocked.Exchange(ref _totalBytes, contentLength ?? -1);
        if (contentLength is null)
        {
            if (_expectedSize <= 0)
            {
                Report("Invalid File {0}: the answer has no Content-Length and no size is expected, so its end can't be told.", _localFilePath);
                return -1;
            }
            Report("No Content-Length for {0}: reading the expected {1} bytes.", _localFilePath, _expectedSize);
            Interlocked.Exchange(ref _totalBytes, _expectedSize);
            return _expectedSize;
        }
        // a body of another length than the list's is not the file: nothing of it is written
        if (_expectedSize > 0 && contentLength != _expectedSize)
        {
            Report("Invalid File {0} size {1}, expected {2}!", _localFilePath, contentLength, _expectedSize);
            return -1;
        }
        return contentLength.Value;
    }

    /// <summary>Reads the body into the file up to <paramref name="length"/> bytes; anything past it is left unread.</summary>
    private async Task ReadBody(Stream body, FileStream destination, long length, TransferLimits limits, CancellationToken stop, CancellationToken abort)
    {
        var pace = limits.StartPace(BytesRead);
        var wait = CancellationTokenSource.CreateLinkedTokenSource(stop);
        try
        {
            while (true)
            {
                int n;
                long read = BytesRead;
                int room = (int)Math.Min(_readBuffer.Length, length - read);
                wait.CancelAfter(TimeSpan.FromMilliseconds(MAX_WAIT_TIME));
                try
                {
                    n = room == 0 ? 0 : await body.ReadAsync(_readBuffer.AsMemory(0, room), wait.Token).ConfigureAwait(false);
                }
                catch (Exception) when (IsPastDeadline(stop, abort))
                {
                    ReportDeadline(limits);
                    FinishDownload(false);
                    return;
                }
                catch (Exception) when (wait.IsCancellationRequested && !stop.IsCancellationRequested)
                {
                    Report("Failed to download file {0}, BeginRead timeout!", _localFilePath);
                    FinishDownload(false);
                    return;
                }
                if (!wait.TryReset())
                {
                    wait.Dispose();
                    wait = CancellationTokenSource.CreateLinkedTokenSource(stop);
                }
                if (n > 0 && !TryWrite(destination, n))
                    return;
                if (_isPause)
                {
                    while (_isPause && !abort.IsCancellationRequested)
                        await Task.Delay(PausePollMilliseconds, CancellationToken.None).ConfigureAwait(false);
                    // a pause asked for is no slowness of the server's
                    pace = limits.StartPace(BytesRead);
                }
                if (n <= 0)
                {
                    if (read != length)
                        Report("Invalid File {0} size {1}, expected {2}!", _localFilePath, read, length);
                    FinishDownload(read == length && TryFlush(destination));
                    return;
                }
                Interlocked.Add(ref _bytesRead, n);
                if (pace.IsTooSlow(BytesRead))
                {
                    Report("Failed to download file {0}, too slow: {1:0} bytes/s over the last {2:0} s, at least {3} asked!",
                        _localFilePath, pace.LastRate, limits.RateWindow.TotalSeconds, limits.MinBytesPerSecond);
                    FinishDownload(false);
                    return;
                }
            }
        }
        catch (Exception e)
        {
            Report("EndRead exception. message: {0}.", e.Message);
            FinishDownload(false);
        }
        finally
        {
            wait.Dispose();
        }
    }

    private bool TryWrite(FileStream destination, int count)
    {
        try
        {
            destination.Write(_readBuffer, 0, count);
            return true;
        }
        catch (Exception e) when (StorageFault.IsStorageError(e))
        {
            FailOnDisk(e);
            return false;
        }
    }

    private bool TryFlush(FileStream destination)
    {
        try
        {
            destination.Flush();
            return true;
        }
        catch (Exception e) when (StorageFault.IsStorageError(e))
        {
            FailOnDisk(e);
            return false;
        }
    }

    private void FailOnDisk(Exception e)
    {
        _diskFault = e;
        Report("Failed to write file {0}, error {1}!", _localFilePath, e.Message);
        FinishDownload(false);
    }

    private static bool IsPastDeadline(CancellationToken stop, CancellationToken abort) => stop.IsCancellationRequested && !abort.IsCancellationRequested;

    private void ReportDeadline(TransferLimits limits) =>
        Report("Failed to download file {0}, it took longer than {1:0} s!", _localFilePath, limits.Deadline.TotalSeconds);

    /// <summary>
    /// Only the first finish of a running transfer takes effect: it closes the streams, stores the outcome,
    /// removes the file of a failed transfer and clears the running flag.
    /// </summary>
    private void FinishDownload(bool isSuccess)
    {
        lock (_lock)
        {
            if (Volatile.Read(ref _isDownloading) != 1)
                return;
            _webResponse?.Dispose();
            _responseStream?.Dispose();
            var written = ResDefine.cacheDirPath + _localFilePath;
            if (_destStream is { } destination)
            {
                isSuccess = Close(destination) && isSuccess;
                if (!isSuccess)
                    DeletePartial(written);
            }
            _isSuccess = isSuccess;
            Report(isSuccess ? "下载文件结束！！---->>>{0}" : "下载文件失败！！---->>>{0}", _localFilePath);
            if (isSuccess)
                _ = Task.Run(() => _digests = new FileDigestsBox(FileDigests.Of(written)), CancellationToken.None);
            Interlocked.Exchange(ref _isDownloading, 0);
        }
    }

    // bytes still buffered meet a full disk here at the latest
    private bool Close(FileStream destination)
    {
        try
        {
            destination.Dispose();
            return true;
        }
        catch (Exception e) when (StorageFault.IsStorageError(e))
        {
            _diskFault ??= e;
            Report("Failed to write file {0}, error {1}!", _localFilePath, e.Message);
            return false;
        }
    }

    // a part of a file is of no use to anyone and may be what filled the disk
    private static void DeletePartial(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (StorageFault.IsStorageError(e))
        {
            EngineLog.LogWarning("Failed to remove the partial download " + path + ": " + e.Message);
        }
    }

    private void AbortRequest()
    {
        _webResponse?.Dispose();
        _webRequest?.Dispose();
    }

    // worker threads log here: the engine log takes lines from any thread
    private static void Report(string format, params object?[] values) => EngineLog.Log(Format(format, values));

    private static string Format(string format, params object?[] values) => string.Format(CultureInfo.InvariantCulture, format, values);

    // a reference, so the hand-over from the hashing worker is one volatile write
    private sealed record FileDigestsBox(FileDigests Value);
}
