/*
 * Tests both directions of the bridge between the player and the application hosting it. Outgoing
 * calls go through CallActivity to whatever IHostApplication is plugged in, here a RecordingHost
 * that stores them for comparison. Incoming answers go through SendMessage, which may be called
 * from another thread, and reach a component method by object and method name when the next frame
 * is stepped. The Receiver component notes what arrives, and the player's captured logs show calls
 * and messages that were dropped or failed.
 */
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Host;

public sealed class HostBridgeTests : IDisposable
{
    private readonly TestPlayer _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class RecordingHost : IHostApplication
    {
        public List<(string Method, object?[] Arguments, int Thread)> Calls { get; } = [];

        /// <summary>
        /// Copies the arguments into a new array, so the record does not depend on what happens to
        /// the caller's list later.
        /// </summary>
        public void Call(string methodName, IReadOnlyList<object?> arguments) =>
            Calls.Add((methodName, arguments.ToArray(), Environment.CurrentManagedThreadId));
    }

    private sealed class Receiver : Component
    {
        public List<string> Got { get; } = [];

        /// <summary>
        /// Writes the thread check into the entry itself, so "text:first|True" proves both the
        /// payload and that it was delivered on the main thread.
        /// </summary>
        public void OnText(string text) => Got.Add($"text:{text}|{Player.Require().IsMainThread}");

        public void OnNothing() => Got.Add("nothing");
    }

    [Fact]
    public void A_call_reaches_the_plugged_host_with_its_texts_ints_and_bytes()
    {
        var host = new RecordingHost();
        _t.Player.HostBridge.Host = host;
        byte[] frame = [1, 2, 3];

        _t.Player.HostBridge.CallActivity("SendTcpManagerData", frame, "TcpManager");
        _t.Player.HostBridge.CallActivity("ConnectTcpSocket", "127.0.0.1", 9000, "TcpManager");
        // The brackets make a list with one null argument. The host must see one argument that is
        // null, not an empty list.
        _t.Player.HostBridge.CallActivity("gameToSDK", [null]);

        Assert.Equal(["SendTcpManagerData", "ConnectTcpSocket", "gameToSDK"], host.Calls.Select(c => c.Method));
        Assert.Equal([frame, "TcpManager"], host.Calls[0].Arguments);
        Assert.Equal(["127.0.0.1", 9000, "TcpManager"], host.Calls[1].Arguments);
        Assert.Equal([null], host.Calls[2].Arguments);
    }

    /// <summary>
    /// A double, a long, a bool and a list of bytes. They sit close to accepted kinds: the int 9000
    /// and a byte array pass in the test above, while 7L and List&lt;byte&gt; do not.
    /// </summary>
    public static TheoryData<object> Unmarshallable => [2.5, 7L, true, new List<byte> { 1 }];

    [Theory]
    [MemberData(nameof(Unmarshallable))]
    public void An_argument_the_host_cannot_take_is_refused_before_the_host_sees_the_call(object argument)
    {
        var host = new RecordingHost();
        _t.Player.HostBridge.Host = host;

        // The valid "ok" comes first, so an empty record shows that nothing is forwarded when only
        // a later argument is bad.
        Assert.Throws<ArgumentException>(() => _t.Player.HostBridge.CallActivity("gameToSDK", "ok", argument));
        Assert.Empty(host.Calls);
    }

    [Fact]
    public void Without_a_host_a_call_is_logged_and_dropped()
    {
        // No host is set here. The log line quotes strings, prints numbers plainly and shows a
        // byte array only by its length, as in byte[4].
        _t.Player.HostBridge.CallActivity("ConnectTcpSocket", "10.0.0.1", 80, new byte[4]);

        Assert.Contains(_t.Logs.Received, e => e.Type == LogType.Log
            && e.Condition == "HostBridge: no host application; ConnectTcpSocket(\"10.0.0.1\", 80, byte[4]) dropped.");
    }

    [Fact]
    public void The_current_activity_of_the_player_class_calls_through_the_bridge_and_other_statics_are_missing()
    {
        var host = new RecordingHost();
        _t.Player.HostBridge.Host = host;
        var playerClass = new HostClass(HostClass.PlayerClassName);

        // A second way to the same host: the static field yields an object whose Call ends in the
        // bridge's host.
        playerClass.GetStatic(HostClass.CurrentActivityField).Call("gameToSDK", "{}");

        Assert.Equal("gameToSDK", Assert.Single(host.Calls).Method);
        Assert.Throws<MissingFieldException>(() => playerClass.GetStatic("mainActivity"));
        // Class name and field name must both match: a wrong field on the right class and the
        // right field on another class fail alike.
        Assert.Throws<MissingFieldException>(() => new HostClass("some.other.Class").GetStatic(HostClass.CurrentActivityField));
    }

    [Fact]
    public void Answers_sent_from_host_threads_arrive_on_the_main_thread_at_the_next_frame()
    {
        var receiver = new SceneObject("GameStart").AddComponent<Receiver>();
        _t.Step();
        var bridge = _t.Player.HostBridge;

        Eventually.Completes(Task.Run(() =>
        {
            bridge.SendMessage("GameStart", nameof(Receiver.OnText), "first");
            // The null payload goes to a method without parameters.
            bridge.SendMessage("GameStart", nameof(Receiver.OnNothing), null);
            bridge.SendMessage("GameStart", nameof(Receiver.OnText), "second");
        }));
        // All three messages are already sent, but no frame has been stepped since, so none may
        // have been delivered.
        Assert.Empty(receiver.Got);

        _t.Step();

        // Delivery keeps the order of sending, and the single step delivers all three.
        Assert.Equal(["text:first|True", "nothing", "text:second|True"], receiver.Got);
    }

    /// <summary>
    /// The rows fail at different stages: in the first no object has the name, in the second the
    /// object exists but none of its components has the method. Each stage has its own warning.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "OnText", "HostBridge: no active object 'Nobody' for OnText; message dropped.")]
    [InlineData("GameStart", "NoSuchMethod", "SendMessage NoSuchMethod has no receiver on 'GameStart'.")]
    public void An_answer_without_a_receiver_is_dropped_with_a_warning(string objectName, string method, string warning)
    {
        var receiver = new SceneObject("GameStart").AddComponent<Receiver>();
        _t.Step();

        _t.Player.HostBridge.SendMessage(objectName, method, "lost");
        _t.Step();

        Assert.Empty(receiver.Got);
        Assert.Contains(_t.Logs.Received, e => e.Type == LogType.Warning && e.Condition == warning);
    }

    [Fact]
    public void An_answer_whose_receiver_throws_is_logged_by_the_message_dispatch_and_the_next_answer_still_arrives()
    {
        var receiver = new SceneObject("GameStart").AddComponent<Receiver>();
        new SceneObject("Faulty").AddComponent<Thrower>();
        _t.Step();

        // The failing message is sent first, so the later one arrives only if the exception does
        // not stop the rest of the queue in that frame.
        _t.Player.HostBridge.SendMessage("Faulty", nameof(Thrower.Fail), "boom");
        _t.Player.HostBridge.SendMessage("GameStart", nameof(Receiver.OnText), "after");
        _t.Step();

        Assert.Contains(_t.Logs.Received, e => e.Type == LogType.Exception && e.Condition.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(["text:after|True"], receiver.Got);
    }

    private sealed class Thrower : Component
    {
        /// <summary>
        /// The received text becomes the exception message, which lets the test find "boom" in the
        /// log.
        /// </summary>
        public void Fail(string text) => throw new IndexOutOfRangeException(text);
    }
}
