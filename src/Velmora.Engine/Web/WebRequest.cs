using System.Net.Http.Headers;
using System.Text;

namespace Velmora.Engine;

/// <summary>
/// A GET or POST of a URL (file://, http://, https://, jar:file://package!/entry, and schemes registered above the engine),
/// run off the main thread. Progress and completion are published on the main thread, so a routine
/// may yield the request and read its result when it resumes.
/// </summary>
public sealed class WebRequest : AsyncOperation
{
    private static readonly Dictionary<string, Func<WebRequest, CancellationToken, Task<WebResponse>>> s_schemes =
        new(StringComparer.OrdinalIgnoreCase) { [PackageFetcher.Scheme] = PackageFetcher.Fetch };
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly CancellationTokenSource _abort = new();
    private bool _sent;

    private WebRequest(string url, HttpMethod method, byte[]? body, string? contentType)
    {
        Url = url;
        Method = method;
        Body = body;
        ContentType = contentType;
    }

    public string Url { get; }

    public HttpMethod Method { get; }

    public byte[]? Body { get; }

    public string? ContentType { get; }

    /// <summary>Seconds before the request gives up; 0 waits for ever.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>The most body bytes taken; a longer answer fails without being read whole. 0 takes any length.</summary>
    public long MaxBytes { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => _headers;

    public long ResponseCode { get; private set; }

    /// <summary>Why the request failed, or null when it succeeded.</summary>
    public string? Error { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    public string Text => Encoding.UTF8.GetString(Bytes);

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    public bool IsSuccess => IsDone && Error is null;

    /// <summary>The answer was longer than <see cref="MaxBytes"/>: it failed without being read whole.</summary>
    public bool IsOverLimit { get; private set; }

    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null, null);

    public static WebRequest Post(string url, byte[] body, string contentType) => new(url, HttpMethod.Post, body, contentType);

    public static WebRequest Post(string url, string body, string contentType) => Post(url, Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>POST of form fields, URL-encoded.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var text = string.Join('&', fields.Select(f => $"{Uri.EscapeDataString(f.Key)}={Uri.EscapeDataString(f.Value)}"));
        return Post(url, Encoding.UTF8.GetBytes(text), "application/x-www-form-urlencoded");
    }

    /// <summary>Lets a layer above the engine serve a URL scheme (such as files inside the package).</summary>
    public static void RegisterScheme(string scheme, Func<WebRequest, CancellationToken, Task<WebResponse>> handler)
    {
        lock (s_schemes)
            s_schemes[scheme] = handler;
    }

    public WebRequest SetRequestHeader(string name, string value)
    {
        _headers.Add(new(name, value));
        return this;
    }

    /// <summary>Starts the request; yield the returned operation from a routine to wait for it.</summary>
    public WebRequest Send()
    {
        if (_sent)
            throw new InvalidOperationException($"The request for {Url} was sent already.");
        _sent = true;
        var player = Player.Require();
        var dispatcher = player.Dispatcher;
        _ = Task.Run(async () =>
        {
            WebResponse response;
            try
            {
                using var timeout = TimeoutSeconds > 0
                    ? CancellationTokenSource.CreateLinkedTokenSource(_abort.Token)
                    : null;
                timeout?.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
                response = await Fetch(timeout?.Token ?? _abort.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                response = WebResponse.Failed(_abort.IsCancellationRequested ? "Request aborted" : "Request timeout");
            }
            catch (Exception ex)
            {
                // any failure (a bad content type, a scheme handler's fault) completes the request with an error
                // rather than leaving whoever waits for it waiting for ever
                response = WebResponse.Failed(ex.Message);
            }
            dispatcher.Post(() => Finish(response));
        });
        return this;
    }

    /// <summary>Cancels a request in flight; it completes with an error.</summary>
    public void Abort()
    {
        if (!IsDone)
            _abort.Cancel();
    }

    private async Task<WebResponse> Fetch(CancellationToken cancellation)
    {
        var uri = new Uri(Url, UriKind.Absolute);
        if (uri.IsFile)
        {
            if (Method != HttpMethod.Get)
                return WebResponse.Failed($"Cannot {Method} a file: {Url}");
            if (MaxBytes > 0 && new FileInfo(uri.LocalPath) is { Exists: true } file && file.Length > MaxBytes)
                return WebResponse.TooLarge(file.Length, MaxBytes);
            var bytes = await File.ReadAllBytesAsync(uri.LocalPath, cancellation).ConfigureAwait(false);
            return new WebResponse(200, null, bytes, new Dictionary<string, string>());
        }
        if (uri.Scheme is "http" or "https")
            return await FetchHttp(uri, cancellation).ConfigureAwait(false);
        Func<WebRequest, CancellationToken, Task<WebResponse>>? handler;
        lock (s_schemes)
            s_schemes.TryGetValue(uri.Scheme, out handler);
        return handler is null
            ? WebResponse.Failed($"Unsupported URL scheme: {uri.Scheme}")
            : await handler(this, cancellation).ConfigureAwait(false);
    }

    private async Task<WebResponse> FetchHttp(Uri uri, CancellationToken cancellation)
    {
        using var message = new HttpRequestMessage(Method, uri);
        if (Body is not null)
        {
            message.Content = new ByteArrayContent(Body);
            if (ContentType is not null)
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType);
        }
        foreach (var (name, value) in _headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
                message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        using var response = await EngineHttp.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellation)
            .ConfigureAwait(false);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers.Concat(response.Content.Headers))
            headers[h.Key] = string.Join(", ", h.Value);
        string? error = response.IsSuccessStatusCode ? null : $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
        if (MaxBytes > 0 && response.Content.Headers.ContentLength is { } declared && declared > MaxBytes)
            return WebResponse.TooLarge(declared, MaxBytes, (int)response.StatusCode, headers);
        var bytes = MaxBytes > 0
            ? await ReadAtMost(await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false), MaxBytes, cancellation).ConfigureAwait(false)
            : await response.Content.ReadAsByteArrayAsync(cancellation).ConfigureAwait(false);
        return bytes is null
            ? WebResponse.TooLarge(null, MaxBytes, (int)response.StatusCode, headers)
            : new WebResponse((int)response.StatusCode, error, bytes, headers);
    }

    /// <summary>The whole body when it is no longer than <paramref name="limit"/>; null as soon as it is longer.</summary>
    private static async Task<byte[]?> ReadAtMost(Stream body, long limit, CancellationToken cancellation)
    {
        await using var _ = body.ConfigureAwait(false);
        using var bytes = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(buffer, cancellation).ConfigureAwait(false)) > 0)
        {
            if (bytes.Length + read > limit)
                return null;
            bytes.Write(buffer, 0, read);
        }
        return bytes.ToArray();
    }

    private void Finish(WebResponse response)
    {
        ResponseCode = response.StatusCode;
        Error = response.Error;
        Bytes = response.Body;
        ResponseHeaders = response.Headers;
        IsOverLimit = response.OverLimit;
        Complete();
    }
}
