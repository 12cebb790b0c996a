using System.Collections;
using System.Net;
using WebRequest = Velmora.Engine.WebRequest;
using System.Net.Http.Headers;
using Velmora.Engine;

/// <summary>
/// Fetches one file in ranged pieces into a ".temp" file beside its destination, so a stopped download
/// goes on where it left off, and moves it into place once it is whole. Advanced once a frame by
/// <see cref="Loading"/>; the body is read on a worker and taken over on the main thread. A download given
/// a check is moved into place only when the check, run on a worker over the whole file, finds nothing wrong.
/// </summary>
public sealed class Download
{
    private const int StaticTimeoutSeconds = 15;
    private const double RetryPauseSeconds = 1;

    private Action? m_callback;
    private readonly string m_url;
    private readonly string m_path;
    private float m_percent;
    private long m_resourcesLength;
    private long m_downloadLength;
    private bool m_isStop;
    private IEnumerator? m_step;

    // why the whole file is not the one wanted (null: it is), and who hears of a refused file
    private readonly Func<string, string?>? m_check;
    private readonly Action<string>? m_refused;

    public Download(string url, string filePath, Action? callback)
    {
        m_url = url;
        m_path = filePath;
        m_callback = callback;
    }

    /// <param name="check">gives why the whole file at the path is refused, or null to take it</param>
    /// <param name="refused">hears why, instead of the callback, when the file is refused; the file is then deleted</param>
    public Download(string url, string filePath, Action? callback, Func<string, string?> check, Action<string> refused)
        : this(url, filePath, callback)
    {
        m_check = check;
        m_refused = refused;
    }

    public float process => Math.Clamp(m_percent, 0f, 1f);

    public bool isDone { get; private set; }

    /// <summary>The file's whole length.</summary>
    public long downloadLength => m_resourcesLength;

    /// <summary>The bytes present so far.</summary>
    public long loadSize => m_downloadLength;

    public string path => m_path;

    /// <summary>Advances the transfer by one step; false once it is done or has nothing more to do.</summary>
    public bool Loading()
    {
        if (isDone)
            return false;
        m_step ??= Step();
        return m_step.MoveNext();
    }

    /// <summary>The transfer ends after its current piece.</summary>
    public void Stop() => m_isStop = true;

    public void Dispose(bool force)
    {
        m_callback = null;
        if (!force)
            return;
        m_percent = 0;
        m_step = null;
        m_resourcesLength = 0;
        m_downloadLength = 0;
    }

    /// <summary>
    /// A GET of <paramref name="url"/> with a 15-second time-out; the callback gets the finished request, unless
    /// it failed (then <paramref name="failed"/> does, when given). An answer over <paramref name="maxBytes"/> (0: any) fails unread.
    /// </summary>
    public static IEnumerator DownLoad(string url, Action<WebRequest> callback, long maxBytes = 0, Action<WebRequest>? failed = null)
    {
        var www = WebRequest.Get(url);
        www.TimeoutSeconds = StaticTimeoutSeconds;
        www.MaxBytes = maxBytes;
        yield return www.Send();
        if (www.Error is { } error)
        {
            EngineLog.LogError("www.error is : " + error);
            failed?.Invoke(www);
            yield break;
        }
        callback(www);
    }

    private IEnumerator Step()
    {
        isDone = false;
        long? length = null;
        string failure = "no Content-Length";
        var head = Task.Run(async () =>
        {
            try
            {
                length = await ReadLength(m_url).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                failure = e.Message;
            }
        });
        while (!head.IsCompleted)
            yield return null;
        if (length is null)
        {
            EngineLog.LogError("Download " + m_url + ": the server gives no length: " + failure);
            yield break;
        }
        m_resourcesLength = length.Value;
        var folder = Path.GetDirectoryName(m_path)!;
        Directory.CreateDirectory(folder);
        var temp = folder + "/" + Path.GetFileNameWithoutExtension(new Uri(m_url).AbsolutePath) + PathConfig.TEMP_EXTENSION;
        using (var file = new FileStream(temp, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read))
        {
            // a piece longer than the file is left from some other file: start over
            if (file.Length > m_resourcesLength)
                file.SetLength(0);
            m_downloadLength = file.Length;
            file.Seek(0, SeekOrigin.End);
            UpdatePercent();
            double retryAt = 0;
            while (m_downloadLength < m_resourcesLength && !m_isStop)
            {
                if (Time.RealtimeSinceStartup < retryAt)
                {
                    yield return null;
                    continue;
                }
                using var piece = new Piece(m_url, m_downloadLength, m_resourcesLength);
                yield return null;
                while (true)
                {
                    bool running = piece.IsRunning;
                    if (!Take(piece, file))
                    {
                        // the server answered for some other stretch than asked: nothing of it joins the file
                        EngineLog.LogError("Download " + m_url + ": " + piece.Refusal + "; the piece file starts over.");
                        file.SetLength(0);
                        m_downloadLength = 0;
                        UpdatePercent();
                        m_isStop = true;
                        break;
                    }
                    if (!running || m_downloadLength >= m_resourcesLength || m_isStop)
                        break;
                    yield return null;
                }
                if (piece.Failure is { } stopped && m_downloadLength < m_resourcesLength)
                {
                    EngineLog.Log("Download " + m_url + " stopped at " + m_downloadLength + " of " + m_resourcesLength + ": " + stopped);
                    retryAt = Time.RealtimeSinceStartup + RetryPauseSeconds;
                }
            }
        }
        if (m_percent < 1)
            yield break;
        if (m_check is { } check)
        {
            string? why = null;
            var checking = Task.Run(() => why = check(temp));
            while (!checking.IsCompleted)
                yield return null;
            if (why is not null)
            {
                // the file is not the one wanted: it replaces nothing, and the next try fetches it whole
                File.Delete(temp);
                isDone = true;
                m_refused?.Invoke(why);
                yield break;
            }
        }
        isDone = true;
        if (File.Exists(m_path))
            File.Delete(m_path);
        File.Move(temp, m_path);
        m_callback?.Invoke();
    }

    /// <summary>Appends what the piece received since the last frame; false when its answer is for another stretch of the file.</summary>
    private bool Take(Piece piece, FileStream file)
    {
        var received = piece.TakeReceived(out bool restarts);
        if (piece.Refusal is not null)
            return false;
        if (restarts)
        {
            // the server ignored the range and sent the whole file: it replaces what was here
            file.SetLength(0);
            m_downloadLength = 0;
        }
        long room = m_resourcesLength - m_downloadLength;
        int count = (int)Math.Min(received.Length, room);
        file.Write(received, 0, count);
        m_downloadLength += count;
        UpdatePercent();
        if (received.Length > room)
            piece.Abort();
        return true;
    }

    private void UpdatePercent() =>
        m_percent = m_downloadLength == m_resourcesLength ? 1f : m_resourcesLength == 0 ? 0f : (float)m_downloadLength / m_resourcesLength;

    private static async Task<long?> ReadLength(string url)
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, url) { Version = HttpVersion.Version11 };
        using var wait = new CancellationTokenSource(TimeSpan.FromMilliseconds(DownloadRequest.MAX_WAIT_TIME));
        using var response = await EngineHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, wait.Token).ConfigureAwait(false);
        return response.IsSuccessStatusCode ? response.Content.Headers.ContentLength : null;
    }

    /// <summary>One ranged GET, read on a worker; its bytes wait under the piece's lock until the main thread takes them.</summary>
    private sealed class Piece : IDisposable
    {
        private readonly Lock _lock = new();
        private readonly CancellationTokenSource _abort = new();
        private readonly long _from;
        private readonly long _total;
        private MemoryStream _received = new();
        private bool _restarts;
        private volatile bool _running = true;

        public Piece(string url, long from, long total)
        {
            _from = from;
            _total = total;
            _ = Task.Run(() => Read(url));
        }

        public bool IsRunning => _running;

        /// <summary>Why the answer was refused; null while it fits.</summary>
        public string? Refusal { get; private set; }

        public string? Failure { get; private set; }

        public byte[] TakeReceived(out bool restarts)
        {
            lock (_lock)
            {
                var bytes = _received.ToArray();
                _received = new MemoryStream();
                restarts = _restarts;
                _restarts = false;
                return bytes;
            }
        }

        public void Abort() => _abort.Cancel();

        public void Dispose()
        {
            _abort.Cancel();
            _abort.Dispose();
        }

        private async Task Read(string url)
        {
            var buffer = new byte[DownloadRequest.DEFAULT_BUFFER_SIZE];
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, url) { Version = HttpVersion.Version11 };
                request.Headers.TryAddWithoutValidation("Range", "bytes=" + _from + "-" + _total);
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
                wait.CancelAfter(TimeSpan.FromMilliseconds(DownloadRequest.MAX_WAIT_TIME));
                using var response = await EngineHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, wait.Token).ConfigureAwait(false);
                if (!CheckAnswer(response))
                    return;
                using var body = await response.Content.ReadAsStreamAsync(wait.Token).ConfigureAwait(false);
                while (true)
                {
                    wait.CancelAfter(TimeSpan.FromMilliseconds(DownloadRequest.MAX_WAIT_TIME));
                    int n = await body.ReadAsync(buffer, wait.Token).ConfigureAwait(false);
                    if (n <= 0)
                        return;
                    lock (_lock)
                        _received.Write(buffer, 0, n);
                }
            }
            catch (Exception e)
            {
                Failure = e.Message;
            }
            finally
            {
                _running = false;
            }
        }

        /// <summary>A 206 must answer for exactly the stretch asked; a 200 is the whole file, which replaces the piece file.</summary>
        private bool CheckAnswer(HttpResponseMessage response)
        {
            if (response.StatusCode == HttpStatusCode.OK)
            {
                lock (_lock)
                    _restarts = _from > 0;
                return true;
            }
            if (response.StatusCode != HttpStatusCode.PartialContent)
            {
                Failure = "HTTP " + (int)response.StatusCode + " " + response.ReasonPhrase;
                return false;
            }
            var range = response.Content.Headers.ContentRange;
            if (range is not { HasRange: true, HasLength: true } || range.From != _from || range.Length != _total)
            {
                lock (_lock)
                    Refusal = "the server answered for " + (range?.ToString() ?? "no stated range") + " instead of bytes " + _from + "- of " + _total;
                return false;
            }
            return true;
        }
    }
}
