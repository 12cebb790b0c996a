/*
 * Drives the shell's link between the host platform, the game's two socket clients and the Lua
 * scripts. Each test starts a ShellRun, which brings the SDKManager instance to life, then mostly
 * sends host text through the bridge and steps a frame, or calls the manager directly. Results are
 * read from recorders plugged in as socket clients, from the Lua global filled by SdkTable, from a
 * RecordingHost or from the logs. The run must exist before Sdk or the Lua environment is used.
 */
using System.Text.Json;
using AppStateMachine;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Net;

public sealed class SDKManagerTests
{
    private const string Receiver = nameof(GameStart);

    // the scripts' SDK table: notes each reply and key it hears
    private const string SdkTable = """
        heard = ""
        SLGSDKMgr = {}
        function SLGSDKMgr:SDKCallBack(param) heard = heard .. param .. ";" end
        function SLGSDKMgr:AndroidEscapeEvent() heard = heard .. "escape;" end
        function SLGSDKMgr:AndroidHomeEvent() heard = heard .. "home;" end
        """;

    /// <summary>
    /// Null before a run starts and after the manager is destroyed, so it is read only while a run
    /// holds a live manager.
    /// </summary>
    private static SDKManager Sdk => SDKManager.Instance!;

    /// <summary>
    /// SdkTable must have run first, because that chunk creates the global.
    /// </summary>
    private static string Heard() => (string)LuaScripts.Env["heard"]!;

    /// <summary>The host's message, delivered as the host delivers it: through the bridge, on the next frame.</summary>
    private static void FromHost(ShellRun run, string method, string? message)
    {
        run.Player.HostBridge.SendMessage(Receiver, method, message);
        run.Step();
    }

    /// <summary>
    /// Replaces both clients of the live manager with recorders, so a test can tell which of the
    /// two an event reached. It has to follow the start of the run.
    /// </summary>
    private static (SocketEventRecorder Main, SocketEventRecorder Other) PlugSockets()
    {
        var sockets = (new SocketEventRecorder(), new SocketEventRecorder());
        (Sdk._myTcpas, Sdk._myTcpAsOther) = sockets;
        return sockets;
    }

    /// <summary>
    /// Compares the start of the logged message, so a type name, a mere prefix such as "Json", or a
    /// type name with its text will match.
    /// </summary>
    private static bool Failed(ShellRun run, string exception) =>
        run.Logs.All.Any(l => l.Type == LogType.Exception && l.Message.StartsWith(exception, StringComparison.Ordinal));

    /// <summary>
    /// The fields are event, tag, Base64 bytes and text. Only the exact tag TcpManager picks the
    /// main client; SomeOtherTag and tcpmanager go to the other one. OnError reads its text from
    /// the fourth field, so "OnError,TcpManager,AAEC" reports an empty text, and OnReceive without
    /// bytes raises nothing. Unknown events and empty or null content are dropped without a log.
    /// </summary>
    [Theory]
    [InlineData("OnReceive,TcpManager,AAECAw==", "received:00010203", "")]
    [InlineData("OnReceive,TcpManager,AAECAw==,late text", "received:00010203", "")]
    [InlineData("OnError,TcpManagerOther,,timeout", "", "exception:timeout")]
    [InlineData("OnError,TcpManager", "exception:", "")]
    [InlineData("OnError,TcpManager,AAEC", "exception:", "")]
    [InlineData("OnReceive,TcpManager", "", "")]
    [InlineData("OnReceive,TcpManager,", "", "")]
    [InlineData("OnConnectedToServer,TcpManager", "connected", "")]
    [InlineData("OnSend,TcpManagerOther", "", "sent")]
    [InlineData("OnDisConnect,SomeOtherTag", "", "disconnected")]
    [InlineData("OnConnectedToServer,tcpmanager", "", "connected")]
    [InlineData("OnClose,TcpManager,AAECAw==", "", "")]
    [InlineData("onreceive,TcpManager,AAECAw==", "", "")]
    [InlineData("", "", "")]
    [InlineData(null, "", "")]
    public void A_socket_event_reaches_the_client_its_tag_names(string? content, string main, string other)
    {
        using var run = new ShellRun();
        var sockets = PlugSockets();

        FromHost(run, nameof(SDKManager.FromAndroid), content);

        Assert.Equal(main, string.Join('|', sockets.Main.Events));
        Assert.Equal(other, string.Join('|', sockets.Other.Events));
        Assert.DoesNotContain(run.Logs.All, l => l.Type is LogType.Exception or LogType.Error or LogType.Warning);
    }

    /// <summary>
    /// A lone word leaves no second field to read as the tag, hence the index error. The last two
    /// rows have a tag but broken Base64: '@' is outside the alphabet, and "AAECAw=" has seven
    /// characters where a multiple of four is needed.
    /// </summary>
    [Theory]
    [InlineData("OnConnectedToServer", "IndexOutOfRangeException")]
    [InlineData("TcpManager", "IndexOutOfRangeException")]
    [InlineData("OnReceive,TcpManager,AA@C", "FormatException")]
    [InlineData("OnReceive,TcpManager,AAECAw=", "FormatException")]
    public void A_malformed_socket_event_is_logged_by_the_message_dispatch_and_the_next_event_still_arrives(string content, string exception)
    {
        using var run = new ShellRun();
        var sockets = PlugSockets();

        // Both messages are queued before the single step, so the good one must survive an
        // exception thrown for its predecessor in the same frame.
        run.Player.HostBridge.SendMessage(Receiver, nameof(SDKManager.FromAndroid), content);
        run.Player.HostBridge.SendMessage(Receiver, nameof(SDKManager.FromAndroid), "OnSend,TcpManager");
        run.Step();

        Assert.True(Failed(run, exception), $"no {exception} was logged");
        Assert.Equal(["sent"], sockets.Main.Events);
        Assert.Empty(sockets.Other.Events);
    }

    [Fact]
    public void The_first_frame_makes_both_host_socket_clients_which_stay_destroyed_until_a_connect()
    {
        using var run = new ShellRun();

        var main = Assert.IsType<Common.MyTcpClientAs>(Sdk._myTcpas);
        var other = Assert.IsType<Common.MyTcpClientAs_Other>(Sdk._myTcpAsOther);
        Assert.True(main.isDistroy && other.isDistroy);
        Assert.False(main.IsConnected || other.IsConnected);
    }

    [Fact]
    public void A_socket_event_for_a_missing_client_is_dropped_with_a_warning()
    {
        using var run = new ShellRun();
        Sdk._myTcpas = null;

        FromHost(run, nameof(SDKManager.FromAndroid), "OnConnectedToServer,TcpManager");

        Assert.Contains(run.Logs.All, l => l.Type == LogType.Warning && l.Message == "SDKManager: no socket client for TcpManager yet; OnConnectedToServer dropped.");
    }

    /// <summary>
    /// Replies before Init are kept in m_sdkCallbackInfos, and Init plays that list without
    /// emptying it. A later reply goes straight to the scripts and is not kept. The second Init
    /// therefore adds first;second; again but not third;, and the list still holds two entries.
    /// </summary>
    [Fact]
    public void Replies_before_Init_reach_the_scripts_in_arrival_order_during_Init_and_a_second_Init_replays_them()
    {
        using var run = new ShellRun();
        LuaScripts.Env.DoString(SdkTable, "test");

        FromHost(run, nameof(SDKManager.SDKCallBack), "first");
        FromHost(run, nameof(SDKManager.SDKCallBack), "second");
        Assert.Equal(string.Empty, Heard());
        Assert.False(Sdk.isInit);

        Sdk.Init();
        Assert.Equal("first;second;", Heard());
        FromHost(run, nameof(SDKManager.SDKCallBack), "third");
        Assert.Equal("first;second;third;", Heard());
        Sdk.Init();

        Assert.Equal("first;second;third;first;second;", Heard());
        Assert.Equal(["first", "second"], Sdk.m_sdkCallbackInfos);
        Assert.Contains("[Debug][Normal]:\tSDKManager: SDK回调信息：third", run.Logs.Shell);
    }

    /// <summary>
    /// Key events are not stored as replies are: the early escape fails on the missing script table
    /// and is lost, so the final text holds one escape, not two.
    /// </summary>
    [Fact]
    public void The_key_events_reach_the_scripts_after_Init_and_fail_before_it()
    {
        using var run = new ShellRun();
        LuaScripts.Env.DoString(SdkTable, "test");

        FromHost(run, nameof(SDKManager.SendAndroidEscapeEvent), null);
        Assert.True(Failed(run, "InvalidOperationException: SDKManager has no script table"));

        Sdk.Init();
        FromHost(run, nameof(SDKManager.SendAndroidEscapeEvent), null);
        FromHost(run, nameof(SDKManager.SendAndroidHomeEvent), null);
        Assert.Equal("escape;home;", Heard());
    }

    [Fact]
    public void The_start_up_asks_the_host_for_an_update_in_the_sdk_envelope()
    {
        var host = new RecordingHost();
        // The recorder has to go in through the constructor, because the call being checked is
        // made while the shell starts.
        using var run = new ShellRun(host: host);

        var (method, arguments) = Assert.Single(host.Calls);
        Assert.Equal("gameToSDK", method);
        var json = Assert.IsType<string>(Assert.Single(arguments));
        Assert.Equal("""{"dwMethodName":"LB_queryUpdate","dwParameters":""}""", json);
    }

    /// <summary>
    /// The start-up query is cleared first so that Single sees this call alone. The envelope is
    /// parsed, not compared as text, since JSON can escape the same characters in several ways.
    /// Parameters that are themselves JSON must stay a string.
    /// </summary>
    [Theory]
    [InlineData("LB_pay", """{"id":"商品 7","n":1}""")]
    [InlineData("", "")]
    [InlineData("LB_login", "line\nbreak \"quoted\"")]
    public void Game2SDK_sends_the_method_and_its_parameter_text_as_they_are(string methodName, string param)
    {
        var host = new RecordingHost();
        using var run = new ShellRun(host: host);
        host.Calls.Clear();

        Sdk.Game2SDK(methodName, param);

        var json = JsonDocument.Parse((string)Assert.Single(host.Calls).Arguments[0]!).RootElement;
        Assert.Equal(["dwMethodName", "dwParameters"], json.EnumerateObject().Select(p => p.Name));
        Assert.Equal((methodName, param), (json.GetProperty("dwMethodName").GetString(), json.GetProperty("dwParameters").GetString()));
    }

    /// <summary>
    /// The parameters are pasted in raw, so the first two rows differ in type: the string "2" and
    /// the number 2 must read alike. Codes without a text of their own, here 5 and the empty one,
    /// get the Unknow line.
    /// </summary>
    [Theory]
    [InlineData("\"2\"", "2", "NO update load luaFile: ")]
    [InlineData("2", "2", "NO update load luaFile: ")]
    [InlineData("\"-1\"", "-1", "请求失败 ")]
    [InlineData("\"-2\"", "-2", "SDK未准备好 ")]
    [InlineData("\"-3\"", "-3", "use_lebian关闭了 ")]
    [InlineData("\"1\"", "1", "未知错误 ")]
    [InlineData("\"3\"", "3", "有非强更版本 ")]
    [InlineData("\"4\"", "4", "有强更版本 ")]
    [InlineData("\"5\"", "5", "Unknow update result code: ")]
    [InlineData("\"\"", "", "Unknow update result code: ")]
    public void The_update_answer_is_logged_with_the_text_of_its_code_and_changes_nothing_else(string parameters, string info, string text)
    {
        using var run = new ShellRun();
        var state = ShellRun.Game.GetCurrent();
        run.Logs.Clear();

        FromHost(run, nameof(SDKManager.SDKCallBack2Host), $$"""{"dwMethodName":"LB_queryUpdateCallBack","dwParameters":{{parameters}}}""");

        Assert.Equal([$"[Info][Normal]:\tLB_queryUpdateCallBack:{info}！！", "[Info][Normal]:\t" + text], run.Logs.Shell);
        Assert.Same(state, ShellRun.Game.GetCurrent());
    }

    [Fact]
    public void Without_the_debug_switch_the_update_answer_is_not_logged()
    {
        using var run = new ShellRun();
        Res.ResDefine.DebugWin = false;
        run.Logs.Clear();

        FromHost(run, nameof(SDKManager.SDKCallBack2Host), """{"dwMethodName":"LB_queryUpdateCallBack","dwParameters":"2"}""");

        Assert.Empty(run.Logs.Shell);
    }

    /// <summary>
    /// An answer whose name is different, missing or a number is passed over in silence. "[1]"
    /// parses, but it is no object, so looking up a property on it throws
    /// InvalidOperationException.
    /// </summary>
    [Theory]
    [InlineData("""{"dwMethodName":"LB_queryUpdate","dwParameters":"2"}""", null)]
    [InlineData("""{"dwParameters":"2"}""", null)]
    [InlineData("""{"dwMethodName":2,"dwParameters":"2"}""", null)]
    // the reader throws its own kind of JsonException
    [InlineData("not json", "Json")]
    [InlineData("", "Json")]
    [InlineData("[1]", "InvalidOperationException")]
    public void Another_sdk_answer_is_ignored_and_unreadable_json_reaches_the_message_dispatch(string message, string? exception)
    {
        using var run = new ShellRun();
        run.Logs.Clear();

        FromHost(run, nameof(SDKManager.SDKCallBack2Host), message);

        Assert.Empty(run.Logs.Shell);
        if (exception is null)
            Assert.DoesNotContain(run.Logs.All, l => l.Type is LogType.Exception or LogType.Error);
        else
            Assert.True(Failed(run, exception), $"no {exception} was logged");
    }

    /// <summary>
    /// Null and empty stay apart both ways: "" becomes an empty array and comes back as "". The
    /// "/w==" row, one byte FF, needs the standard alphabet with its slash.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData("AAECAw==", "00010203")]
    [InlineData("/w==", "FF")]
    public void Base64_text_and_bytes_convert_both_ways_and_null_stays_null(string? text, string? hex)
    {
        var bytes = SDKManager.ConvertBase64StrToBytes(text);

        Assert.Equal(hex, bytes is null ? null : Convert.ToHexString(bytes));
        Assert.Equal(text, SDKManager.ConvertBytesToBase64Str(bytes));
    }

    [Fact]
    public void A_script_override_of_Game2SDK_replaces_the_call_to_the_host()
    {
        var host = new RecordingHost();
        using var run = new ShellRun(host: host);
        host.Calls.Clear();
        SDKManager.__Hotfix0_Game2SDK = (LuaFunction)LuaScripts.Env.DoString("return function(self, m, p) overridden = m .. '/' .. p end")[0]!;
        try
        {
            Sdk.Game2SDK("LB_queryUpdate", "x");
        }
        finally
        {
            // The hook is static and would outlive this run, so it is removed even when the call
            // throws; later tests would otherwise reach this script function.
            SDKManager.__Hotfix0_Game2SDK = null;
        }

        Assert.Empty(host.Calls);
        Assert.Equal("LB_queryUpdate/x", LuaScripts.Env["overridden"]);
    }

    [Fact]
    public void The_bridge_sits_on_the_entry_object_and_lets_go_of_its_slot_and_table_when_destroyed()
    {
        using var run = new ShellRun();
        LuaScripts.Env.DoString(SdkTable, "test");
        // Kept in a local because Instance is null after the destruction, while the managed
        // object's fields can still be read.
        var sdk = Sdk;
        sdk.Init();

        Assert.Same(ShellRun.Game.SceneObject, sdk.SceneObject);
        Assert.Same(sdk, LEBianUpdateManager.Instance!.sdKManager);
        EngineObject.DestroyImmediate(sdk);

        Assert.Null(SDKManager.Instance);
        Assert.Null(sdk.m_sdkMgr);
    }
}
