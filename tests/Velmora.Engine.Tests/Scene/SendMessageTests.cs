/*
 * Checks how SendMessage finds methods by name on an object's components, and what is logged when
 * none fits, one throws or the argument has the wrong type. The target carries two receivers that
 * share some method names and record their calls in TestPlayer.Calls. Tests compare that list and
 * the captured logs.
 */
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Scene;

public sealed class SendMessageTests : IDisposable
{
    private readonly TestPlayer _t = new();
    private readonly SceneObject _target;

    public SendMessageTests()
    {
        _target = new SceneObject("bridge");
        _target.AddComponent<Receiver>();
        // Disabled on purpose: the expected calls below still include this component, so being
        // disabled does not stop a message.
        _target.AddComponent<OtherReceiver>().Enabled = false;
    }

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("Ping", null, "Receiver.Ping OtherReceiver.Ping")]
    [InlineData("Ping", "ignored", "Receiver.Ping OtherReceiver.Ping")]
    [InlineData("OnHostMessage", "hello", "Receiver.OnHostMessage(hello)")]
    [InlineData("OnCount", 7, "Receiver.OnCount(7)")]
    [InlineData("Hidden", null, "Receiver.Hidden")]
    public void Every_component_with_the_method_receives_it(string method, object? argument, string expected)
    {
        // Receivers answer in the order they were added. Ping takes no parameter, so a supplied
        // argument is dropped rather than rejected, and Hidden shows that private methods are
        // reached too.
        _target.SendMessage(method, argument);

        Assert.Equal(expected, string.Join(' ', TestPlayer.Calls));
        Assert.Empty(_t.Logs.Received);
    }

    [Theory]
    [InlineData("Nobody")]
    [InlineData("SetAsFirstSibling")]
    [InlineData("Awaken")]
    public void A_message_nobody_receives_is_a_warning(string method)
    {
        var first = new SceneObject("first");
        // Puts the target at index 1. Had the message named SetAsFirstSibling reached the target's
        // Transform, the target would move to index 0 and the last assertion would fail.
        first.Transform.SetAsFirstSibling();

        _target.SendMessage(method);

        var warning = Assert.Single(_t.Logs.Received);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Contains(method, warning.Condition);
        Assert.Equal(1, _target.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_other_receivers_still_get_the_message()
    {
        _target.SendMessage("Boom");

        Assert.Equal("Receiver.Boom OtherReceiver.Boom", string.Join(' ', TestPlayer.Calls));
        var error = Assert.Single(_t.Logs.Received);
        Assert.Equal(LogType.Exception, error.Type);
        // The log must carry the exception the receiver threw, not a wrapper from the call by
        // name, and its stack trace must lead to the throwing method.
        Assert.Equal("InvalidOperationException: boom", error.Condition);
        Assert.Contains("Receiver.Boom()", error.StackTrace);
    }

    [Fact]
    public void An_argument_of_the_wrong_type_is_an_error_not_a_crash()
    {
        _target.SendMessage("OnCount", "not a number");

        Assert.Empty(TestPlayer.Calls);
        // The mismatch is reported as an Error, not an Exception, and OnCount is never entered.
        Assert.Equal(LogType.Error, Assert.Single(_t.Logs.Received).Type);
    }

    private sealed class Receiver : Component
    {
        public void Ping() => TestPlayer.Calls.Add("Receiver.Ping");
        public void OnHostMessage(string text) => TestPlayer.Calls.Add($"Receiver.OnHostMessage({text})");
        public void OnCount(int count) => TestPlayer.Calls.Add($"Receiver.OnCount({count})");
        public void Boom()
        {
            TestPlayer.Calls.Add("Receiver.Boom");
            throw new InvalidOperationException("boom");
        }

        // generic methods cannot be called by name
        public void Awaken<T>() => TestPlayer.Calls.Add($"Receiver.Awaken<{typeof(T).Name}>");

        private void Hidden() => TestPlayer.Calls.Add("Receiver.Hidden");
    }

    /// <summary>
    /// Shares only Ping and Boom with Receiver, so messages with other names show that components
    /// lacking the method are passed over.
    /// </summary>
    private sealed class OtherReceiver : Component
    {
        public void Ping() => TestPlayer.Calls.Add("OtherReceiver.Ping");
        public void Boom() => TestPlayer.Calls.Add("OtherReceiver.Boom");
    }
}
