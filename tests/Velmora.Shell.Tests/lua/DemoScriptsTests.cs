using AppStateMachine;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Lua;

/// <summary>The demo game's scripts in content/lua, read as the packer names them (file name, folders dropped).</summary>
public sealed class DemoScriptsTests
{
    [Fact]
    public void Main_shows_the_first_screen_and_its_button_moves_the_game_to_Login()
    {
        using var run = new ShellRun(scripts: DemoContent.Scripts());
        run.Step(2);

        var screen = SceneObject.Find("FirstScreen");
        Assert.NotNull(screen);
        var texts = new List<Text>();
        screen.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.Value == "Velmora");
        Assert.Contains(texts, t => t.Value == "v5.0.300");
        var frame = run.Player.Backend.CaptureFrame();
        var centre = frame.GetPixel(frame.Width / 2, frame.Height / 2);
        Assert.NotEqual(frame.GetPixel(4, 4), centre);

        var button = screen.GetComponentInChildren<Button>();
        Assert.NotNull(button);
        button.OnClick.Invoke();

        Assert.IsType<AppStateLogin>(ShellRun.Game.GetCurrent());
        Assert.True(run.Logs.Contains("FirstScreen: entering the realm"));
        Assert.DoesNotContain(run.Logs.All, l => l.Type is LogType.Error or LogType.Exception);
    }
}
