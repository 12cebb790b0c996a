using System.Text;
using NLua;
using Velmora.Engine;

/// <summary>
/// The HTTP service. Requests run off the main thread on the engine's one shared HTTP client; every
/// answer reaches its callback on the main thread, so the frame loop never waits for the network.
/// </summary>
public sealed class HttpManager : SceneSingleton<HttpManager>
{
    public static LuaFunction? _c__Hotfix0_ctor;
    public static LuaFunction? __Hotfix0_Post;

    public HttpManager() => Hotfix.TryInvoke(_c__Hotfix0_ctor, this);

    /// <summary>Seconds before a request gives up and answers with a failure.</summary>
    public int TimeoutSeconds { get; set; } = 30;

    /// <summary>
    /// POSTs <paramref name="content"/> encoded with <paramref name="encoding"/> as <paramref name="mediaType"/>.
    /// The callback gets (true, the body as UTF-8 text), or (false, the error text) when no answer came or
    /// the server answered with an error status: host code must not take a rejected request for a delivered one.
    /// </summary>
    public void Post(string url, string content, Encoding encoding, string mediaType, Action<bool, string>? callback)
    {
        if (Hotfix.TryInvoke(__Hotfix0_Post, this, url, content, encoding, mediaType, callback))
            return;
        var request = WebRequest.Post(url, encoding.GetBytes(content), mediaType);
        request.TimeoutSeconds = TimeoutSeconds;
        request.Send();
        if (callback is null)
            return;
        request.Completed += _ => Answer(request, callback);
    }

    private static void Answer(WebRequest request, Action<bool, string> callback)
    {
        try
        {
            if (request.IsSuccess)
                callback(true, request.Text);
            else
                callback(false, request.Error ?? string.Empty);
        }
        catch (Exception e)
        {
            EngineLog.LogError(e.ToString());
        }
    }
}
