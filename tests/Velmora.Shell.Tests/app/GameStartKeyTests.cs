/*
 * Checks that back and home key presses reach the Lua scripts through SDKManager while the
 * application is in the Gaming state, and are dropped otherwise. A small Lua table stands in for
 * the scripts and appends each event to the global string sent. The tests start a run, move to a
 * state, report keys to the player's input, step frames and read the string back through Sent.
 */
using AppStateMachine;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.App;

public sealed class GameStartKeyTests
{
    // the scripts' SDK table, noting each key event it hears
    private const string SdkTable = """
        sent = ""
        SLGSDKMgr = {}
        function SLGSDKMgr:SDKCallBack(param) end
        function SLGSDKMgr:AndroidEscapeEvent() sent = sent .. "escape," end
        function SLGSDKMgr:AndroidHomeEvent() sent = sent .. "home," end
        """;

    /// <summary>
    /// The order matters: the run comes first, then the Lua table is defined, and only then is the
    /// bridge initialised, with the table already in place.
    /// </summary>
    private static ShellRun StartWithSdkTable()
    {
        var run = new ShellRun();
        LuaScripts.Env.DoString(SdkTable, "test");
        SDKManager.Instance!.Init();
        return run;
    }

    /// <summary>
    /// The handlers write a comma after each event, so "escape,home," becomes "escape,home", and no
    /// event gives an empty string.
    /// </summary>
    private static string Sent() => ((string)LuaScripts.Env["sent"]!).TrimEnd(',');

    /// <summary>
    /// Escape and Q both count as back, Home and W as home, while A and Space map to nothing.
    /// </summary>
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
    public void The_back_and_home_keys_reach_the_scripts_through_the_bridge_only_while_gaming(string state, string keys, string sent)
    {
        using var run = StartWithSdkTable();
        // The run's start-up already ends in Loading, so the Loading case needs no transition.
        Assert.IsType<AppStateLoading>(ShellRun.Game.GetCurrent());
        if (state != AppStateName.Loading)
            ShellRun.Game.TranslateState(state);

        // The taps are reported before the single step, so two keys land in the same frame and
        // must both get through, back before home.
        foreach (var key in keys.Split(','))
            run.Player.Input.ReportKeyTap(Enum.Parse<KeyCode>(key));
        run.Step();

        Assert.Equal(sent, Sent());
    }

    [Fact]
    public void A_held_key_is_sent_once()
    {
        using var run = StartWithSdkTable();
        ShellRun.Game.TranslateState(AppStateName.Gaming);

        // The key is never released during the three frames. One event shows that the press
        // counts, not the held state.
        run.Player.Input.ReportKey(KeyCode.Escape, true);
        run.Step(3);

        Assert.Equal("escape", Sent());
    }

    [Fact]
    public void Without_a_bridge_on_the_entry_object_the_keys_are_dropped_quietly()
    {
        using var run = new ShellRun();
        // DestroyImmediate removes the bridge before the next frame runs; the presses then find no
        // SDKManager and must not cause an error.
        EngineObject.DestroyImmediate(ShellRun.Game.GetComponent<SDKManager>()!);
        ShellRun.Game.TranslateState(AppStateName.Gaming);

        run.Player.Input.ReportKeyTap(KeyCode.Escape);
        run.Player.Input.ReportKeyTap(KeyCode.Home);
        run.Step();

        Assert.DoesNotContain(run.Logs.All, l => l.Type is LogType.Error or LogType.Exception);
    }
}
