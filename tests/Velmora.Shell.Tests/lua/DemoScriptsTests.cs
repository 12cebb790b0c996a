using AppStateMachine;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Lua;

/// <summary>The demo game's scripts in content/lua, read as the packer names them (file name, folders dropped).</summary>
public sealed class DemoScriptsTests
{
    [Fact]
    public void Main_shows_the_login_screen_in_the_table_s_texts_and_its_button_moves_the_game_to_Login()
    {
        using var run = new ShellRun(scripts: DemoContent.Scripts());
        run.Step(2);

        var screen = SceneObject.Find("FirstScreen");
        Assert.NotNull(screen);
        var texts = Texts(screen);
        var localization = LocalizationMgr.Instance!;
        Assert.Contains(localization.GetString(4010), texts);
        Assert.Contains(localization.GetString(4015), texts);
        Assert.Contains(localization.GetString(9007).Replace("{0}", "5.0.300", StringComparison.Ordinal), texts);

        Button("FirstScreen/Card/Login").OnClick.Invoke();

        Assert.IsType<AppStateLogin>(ShellRun.Game.GetCurrent());
        Assert.True(run.Logs.Contains("LoginScreen: logging in as Warden"));
        Assert.DoesNotContain(run.Logs.All, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData(LocalizationMgr.ChineseColumn, LocalizationMgr.EnglishColumn)]
    [InlineData(LocalizationMgr.EnglishColumn, LocalizationMgr.ChineseColumn)]
    public void The_language_button_writes_the_open_screen_again_in_the_other_language(int from, int to)
    {
        using var run = new ShellRun(scripts: DemoContent.Scripts());
        LocalizationMgr.Instance!.TestSetCurrentLanguage(from);
        run.Step(1);
        Button("FirstScreen/Language").OnClick.Invoke();
        run.Step(1);

        var localization = LocalizationMgr.Instance!;
        Assert.Equal(to, localization.currentLanguageHeadIndex);
        var texts = Texts(SceneObject.Find("FirstScreen")!);
        Assert.Contains(localization.GetString(4011), texts);
        Assert.Contains(localization.GetString(4019), texts);
        // the button offers the way back
        Assert.Contains(localization.GetString(from == LocalizationMgr.ChineseColumn ? 9012 : 9011), texts);
    }

    private static Button Button(string path)
    {
        int slash = path.IndexOf('/');
        var obj = SceneObject.Find(path[..slash])!.Transform.Find(path[(slash + 1)..])!.SceneObject;
        return obj.GetComponent<Button>()!;
    }

    private static List<string> Texts(SceneObject screen)
    {
        var texts = new List<Text>();
        screen.GetComponentsInChildren(texts);
        return [.. texts.Select(t => t.Value)];
    }
}
