using AppStateMachine;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.App;

public sealed class GameStartKeyTests
{
    private sealed class KeyRecorder : Component, IAndroidKeyEvents
    {
        public List<string> Sent { get; } = [];

        public void SendAndroidEscapeEvent() => Sent.Add("escape");

        public void SendAndroidHomeEvent() => Sent.Add("home");
    }

    [Theory]
    [InlineData(AppStateName.Gaming, "Escape", "escape")]
    [InlineData(AppStateName.Gaming, "Q", "escape")]
    [InlineData(AppStateName.Gaming, "Home", "home")]
    [InlineData(AppStateName.Gaming, "W", "home")]
    [InlineData(AppStateName.Gaming, "Escape,Home", "escape,home")]
    [InlineData(AppStateName.Gaming, "Q,W", "escape,home")]
    [InlineData(AppStateName.Gaming, "A,Space", "")]
    [InlineData(AppStateName.Login, "Escape", "")]
    [InlineData(AppStateName.Login, "Escape,Home", "")]
    [InlineData(AppStateName.Login, "Home", "")]
    [InlineData(AppStateName.Loading, "Q,W", "")]
    public void The_back_and_home_keys_reach_the_host_only_while_gaming(string state, string keys, string sent)
    {
        using var run = new ShellRun();
        var recorder = ShellRun.Game.SceneObject.AddComponent<KeyRecorder>();
        ((AppStateResCheckAndUpdate)ShellRun.Game.GetCurrent()!).onUpdateComplted();
        ShellRun.Game.TranslateState(state);

        foreach (var key in keys.Split(','))
            run.Player.Input.ReportKeyTap(Enum.Parse<KeyCode>(key));
        run.Step();

        Assert.Equal(sent, string.Join(',', recorder.Sent));
    }

    [Fact]
    public void A_held_key_is_sent_once()
    {
        using var run = new ShellRun();
        var recorder = ShellRun.Game.SceneObject.AddComponent<KeyRecorder>();
        ShellRun.Game.TranslateState(AppStateName.Gaming);

        run.Player.Input.ReportKey(KeyCode.Escape, true);
        run.Step(3);

        Assert.Equal(["escape"], recorder.Sent);
    }

    [Fact]
    public void Without_a_bridge_on_the_entry_object_the_keys_are_dropped_quietly()
    {
        using var run = new ShellRun();
        ShellRun.Game.TranslateState(AppStateName.Gaming);

        run.Player.Input.ReportKeyTap(KeyCode.Escape);
        run.Player.Input.ReportKeyTap(KeyCode.Home);
        run.Step();

        Assert.DoesNotContain(run.Logs.All, l => l.Type is LogType.Error or LogType.Exception);
    }
}
