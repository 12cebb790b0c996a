/*
 * Drives the desktop host through the player's bridge and checks what reaches the game's side.
 * Calls go in by CallActivity; a message for the game shows up in Receiver.Messages only after a
 * Step, whereas a refusal shows up as a warning in Logs or as an exception thrown straight to the
 * caller. RecordingHandler plays an extra service, to test how Host.Add gives method names to
 * services.
 */
using Velmora.Engine;
using Velmora.Host.Tests.Infrastructure;

namespace Velmora.Host.Tests;

public sealed class DesktopHostTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so messages, logs and added services never
    /// carry over.
    /// </summary>
    private readonly HostRun _run = new();

    public void Dispose() => _run.Dispose();

    private void GameToSdk(string envelope) => _run.Player.HostBridge.CallActivity("gameToSDK", envelope);

    [Fact]
    public void The_update_query_is_answered_on_the_next_frame_with_no_update_in_the_game_envelope()
    {
        GameToSdk("""{"dwMethodName":"LB_queryUpdate","dwParameters":""}""");
        // Still empty here: the game is not called back from inside its own call.
        Assert.Empty(_run.Receiver.Messages);

        _run.Step();

        Assert.Equal(["""SDKCallBack2Host:{"dwMethodName":"LB_queryUpdateCallBack","dwParameters":"2"}"""], _run.Receiver.Messages);
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("-3")]
    [InlineData("4")]
    public void The_answer_code_is_the_one_set_on_the_update_sdk(string code)
    {
        _run.Host.UpdateSdk.QueryUpdateCode = code;

        GameToSdk("""{"dwMethodName":"LB_queryUpdate","dwParameters":""}""");
        _run.Step();

        // With two dollar signs only {{code}} is a hole and single braces stay JSON text, so "-1"
        // gives "dwParameters":"-1", a text and not a number.
        Assert.Equal([$$"""SDKCallBack2Host:{"dwMethodName":"LB_queryUpdateCallBack","dwParameters":"{{code}}"}"""], _run.Receiver.Messages);
    }

    /// <summary>
    /// The first three envelopes can be read but lead to no SDK: a missing name is logged as empty
    /// text, a JSON null as "null". The last two cannot be read, one because its method name is a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("""{"dwMethodName":"LB_pay","dwParameters":"9"}""", "gameToSDK: no SDK offers LB_pay; ignored.")]
    [InlineData("""{"dwParameters":"9"}""", "gameToSDK: no SDK offers ; ignored.")]
    [InlineData("null", "gameToSDK: no SDK offers null; ignored.")]
    [InlineData("not json", "gameToSDK: unreadable envelope not json: ")]
    [InlineData("""{"dwMethodName":7}""", "gameToSDK: unreadable envelope {\"dwMethodName\":7}: ")]
    public void An_envelope_no_sdk_answers_is_logged_and_answered_with_nothing(string envelope, string warning)
    {
        GameToSdk(envelope);
        _run.Step();

        Assert.Empty(_run.Receiver.Messages);
        // Only the start is compared, since the unreadable cases go on after the colon with
        // details this test leaves open.
        Assert.Contains(_run.Logs, l => l is { Type: LogType.Warning, Tag: "Velmora.Host" } && l.Message.StartsWith(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void A_method_the_host_does_not_have_is_logged_by_name_and_ignored()
    {
        _run.Player.HostBridge.CallActivity("vibrate", 300, "short");

        Assert.Contains(_run.Logs, l => l is { Type: LogType.Warning, Tag: "Velmora.Host" }
            && l.Message == "no host method vibrate(300, \"short\"); ignored.");
    }

    /// <summary>
    /// A row is a whole argument list: none, one null, one number, two texts. { null } is a list
    /// holding one null, not a missing list.
    /// </summary>
    public static TheoryData<object?[]> WrongGameToSdkArguments => new()
    {
        new object?[] { },
        new object?[] { null },
        new object?[] { 5 },
        new object?[] { "{}", "{}" },
    };

    [Theory]
    [MemberData(nameof(WrongGameToSdkArguments))]
    public void A_game_to_sdk_call_without_exactly_one_text_fails_back_to_the_caller(object?[] arguments)
    {
        Assert.Throws<ArgumentException>(() => _run.Player.HostBridge.CallActivity("gameToSDK", arguments));
    }

    [Fact]
    public void A_second_service_for_a_method_already_answered_is_refused_whole()
    {
        // The host already answers both names. The later ConnectTcpSocket call must pass this
        // handler by, which shows that the failed Add left it with neither.
        var clash = new RecordingHandler("ConnectTcpSocket", "gameToSDK");

        Assert.Throws<ArgumentException>(() => _run.Host.Add(clash));
        _run.Player.HostBridge.CallActivity("ConnectTcpSocket", "127.0.0.1", 9000, "TcpManager");
        Assert.Empty(clash.Calls);
    }

    [Fact]
    public void An_added_service_answers_its_methods_and_reaches_the_game_through_the_messenger()
    {
        var service = new RecordingHandler("OpenStore");
        _run.Host.Add(service);

        _run.Player.HostBridge.CallActivity("OpenStore", "127.0.0.1", 9000, "TcpManager");
        // The handler only records, so the test sends the service's reply itself; the text keeps
        // its comma and arrives as one message.
        _run.Host.Messenger.FromAndroid("OnConnectedToServer,TcpManager");
        _run.Step();

        Assert.Equal(["OpenStore(\"127.0.0.1\", 9000, \"TcpManager\")"], service.Calls);
        Assert.Equal(["FromAndroid:OnConnectedToServer,TcpManager"], _run.Receiver.Messages);
    }

    private sealed class RecordingHandler(params string[] methods) : IHostCallHandler
    {
        public List<string> Calls { get; } = [];

        public IReadOnlyCollection<string> MethodNames => methods;

        public void Handle(string methodName, IReadOnlyList<object?> arguments) => Calls.Add(HostCallText.Describe(methodName, arguments));
    }
}
