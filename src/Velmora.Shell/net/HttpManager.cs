using System.Collections;
using System.Text;
using System.Text.Json;
using Velmora.Engine;

/// <summary>
/// The HTTP service. Requests run off the main thread on the engine's one shared HTTP client; every
/// answer reaches its callback on the main thread, so the frame loop never waits for the network.
/// Every request gives up after <see cref="TimeoutSeconds"/>, and an answer with an error status is a
/// failure like no answer at all: no caller may take a rejected request for a delivered one.
/// The scripts' requests also report their failures to the crash reporter.
/// </summary>
public sealed class HttpManager : SceneSingleton<HttpManager>
{
    private const string ScriptsMediaType = "text/plain";

    public static LuaFunction? _c__Hotfix0_ctor;
    public static LuaFunction? __Hotfix0_Init;
    public static LuaFunction? __Hotfix0_Get;
    public static LuaFunction? __Hotfix1_Get;
    public static LuaFunction? __Hotfix0_Post;
    public static LuaFunction? __Hotfix1_Post;
    public static LuaFunction? __Hotfix0_WWWGet;
    public static LuaFunction? __Hotfix0_WWWForm;

    /// <summary>The scripts' table "HttpMgr"; held, never called.</summary>
    private HttpMgr? httpMgr;

    public HttpManager() => Hotfix.TryInvoke(_c__Hotfix0_ctor, this);

    /// <summary>Seconds before a request gives up and answers with a failure.</summary>
    public int TimeoutSeconds { get; set; } = NetSettings.Current.HttpTimeoutSeconds;

    public void Init()
    {
        if (Hotfix.TryInvoke(__Hotfix0_Init, this))
            return;
        httpMgr = LuaBehaviour.luaEnv.GetTable<HttpMgr>(ScriptTables.HttpMgr);
    }

    /// <summary>GETs <paramref name="url"/> for the scripts: <paramref name="responseCall"/> gets (ok, body or error text).</summary>
    public void Get(string url, LuaFunction? responseCall)
    {
        if (Hotfix.TryInvoke(__Hotfix0_Get, this, url, responseCall))
            return;
        SendForScripts(WebRequest.Get(url), "HttpGetError, URL:{0}, Exception:{1} ", responseCall);
    }

    /// <summary>GETs <paramref name="url"/> for host code, after writing it to the engine log.</summary>
    public void Get(string url, Action<bool, string>? callback)
    {
        if (Hotfix.TryInvoke(__Hotfix1_Get, this, url, callback))
            return;
        EngineLog.Log(url);
        SendForHost(WebRequest.Get(url), callback);
    }

    /// <summary>POSTs <paramref name="content"/> as UTF-8 "text/plain" for the scripts.</summary>
    public void Post(string url, string content, LuaFunction? responseCall)
    {
        if (Hotfix.TryInvoke(__Hotfix0_Post, this, url, content, responseCall))
            return;
        SendForScripts(WebRequest.Post(url, Encoding.UTF8.GetBytes(content), ScriptsMediaType), "HttpPostError, URL:{0}, Exception:{1} ", responseCall);
    }

    /// <summary>
    /// POSTs <paramref name="content"/> encoded with <paramref name="encoding"/> as <paramref name="mediaType"/>.
    /// The callback gets (true, the body as UTF-8 text), or (false, the error text).
    /// </summary>
    public void Post(string url, string content, Encoding encoding, string mediaType, Action<bool, string>? callback)
    {
        if (Hotfix.TryInvoke(__Hotfix1_Post, this, url, content, encoding, mediaType, callback))
            return;
        SendForHost(WebRequest.Post(url, encoding.GetBytes(content), mediaType), callback);
    }

    /// <summary>GETs <paramref name="url"/> in a routine resumed every frame.</summary>
    public void WWWGet(string url, LuaFunction? responseCall)
    {
        if (Hotfix.TryInvoke(__Hotfix0_WWWGet, this, url, responseCall))
            return;
        StartRoutine(WWWHttp(url, null, responseCall));
    }

    /// <summary>Posts the members of the JSON object <paramref name="content"/> as form fields (a GET when it has none), in a routine.</summary>
    public void WWWForm(string url, string content, LuaFunction? responseCall)
    {
        if (Hotfix.TryInvoke(__Hotfix0_WWWForm, this, url, content, responseCall))
            return;
        StartRoutine(WWWHttp(url, content, responseCall));
    }

    protected override void OnDestory()
    {
        httpMgr = null;
        base.OnDestory();
    }

    private void SendForScripts(WebRequest request, string errorFormat, LuaFunction? responseCall)
    {
        Send(request);
        if (responseCall is null)
            return;
        request.Completed += _ =>
        {
            using (responseCall)
            {
                try
                {
                    if (request.IsSuccess)
                    {
                        Answer(responseCall, true, request.Text);
                        return;
                    }
                    var error = request.Error ?? string.Empty;
                    var text = string.Format(errorFormat, request.Url, error);
                    EngineLog.Log(text);
                    Answer(responseCall, false, error);
                    GameStart.UpCrashStack(LogType.Exception, text, true);
                }
                catch (Exception e)
                {
                    EngineLog.LogError(e.ToString());
                }
            }
        };
    }

    private void SendForHost(WebRequest request, Action<bool, string>? callback)
    {
        Send(request);
        if (callback is null)
            return;
        request.Completed += _ =>
        {
            try
            {
                callback(request.IsSuccess, request.IsSuccess ? request.Text : request.Error ?? string.Empty);
            }
            catch (Exception e)
            {
                EngineLog.LogError(e.ToString());
            }
        };
    }

    private void Send(WebRequest request)
    {
        request.TimeoutSeconds = TimeoutSeconds;
        request.Send();
    }

    private IEnumerator WWWHttp(string url, string? content, LuaFunction? responseCall)
    {
        using var callback = responseCall;
        WebRequest request;
        try
        {
            request = BuildRequest(url, content);
        }
        catch (Exception e)
        {
            try
            {
                Answer(callback, false, e.ToString());
            }
            catch (Exception failure)
            {
                EngineLog.LogError(failure.ToString());
            }
            GameStart.UpCrashStack(LogType.Exception, string.Format("URL:{0},Try 1,ERROR:{1}", url, e.ToString()), true);
            yield break;
        }
        Send(request);
        while (!request.IsDone)
            yield return null;
        try
        {
            if (request.IsSuccess)
            {
                Answer(callback, true, request.Text);
            }
            else
            {
                var error = request.Error ?? string.Empty;
                Answer(callback, false, error);
                GameStart.UpCrashStack(LogType.Exception, string.Format("URL:{0},ERROR:{1}", url, error), true);
            }
        }
        catch (Exception e)
        {
            GameStart.UpCrashStack(LogType.Exception, string.Format("URL:{0},Try 2,ERROR:{1}", url, e.ToString()), true);
        }
    }

    /// <summary>A GET without content or with an empty JSON object; else a form POST of the object's members, in member order.</summary>
    private static WebRequest BuildRequest(string url, string? content)
    {
        if (content is null)
            return WebRequest.Get(url);
        using var json = JsonDocument.Parse(content);
        var fields = json.RootElement.EnumerateObject()
            .Select(member => new KeyValuePair<string, string>(member.Name, FieldText(member.Value)))
            .ToList();
        return fields.Count == 0 ? WebRequest.Get(url) : WebRequest.PostForm(url, fields);
    }

    private static string FieldText(JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();

    private static void Answer(LuaFunction? responseCall, bool ok, string text)
    {
        if (responseCall is not null)
            LuaBehaviour.luaEnv.Call(responseCall, [ok, text]);
    }
}
