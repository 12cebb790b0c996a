/*
 * Plays the demo scripts in a headless ShellRun and checks what the screens show. Tests step
 * frames, find scene objects by path, read their Text values and press a button by invoking its
 * OnClick. Expected texts are looked up in LocalizationMgr by number, so a reworded table entry
 * doesn't break a test. The object names in the paths are shared with the scripts, so renaming one
 * there means changing it here.
 */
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
        // The entry has a {0} place for the version, which the script fills in and the test fills
        // in by hand to compare.
        Assert.Contains(localization.GetString(9007).Replace("{0}", "5.0.300", StringComparison.Ordinal), texts);

        Button("FirstScreen/Card/Login").OnClick.Invoke();

        // No frame is stepped after the click, so the state has to change within the click itself.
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
        // Set before the first frame, so that the screen opens in the language the test starts
        // from.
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

    [Fact]
    public void The_mailbox_turns_its_pages_newest_first_and_its_buttons_stop_at_either_end()
    {
        using var run = new ShellRun(scripts: DemoContent.Scripts());
        run.Step(1);
        // Twelve mails at five a page make three pages. Time grows with i, so newest first gives
        // 12 to 8, then 7 to 3, then 2 and 1.
        LuaBehaviour.luaEnv.DoString("""
            local Store = require("data/Store")
            for i = 1, 12 do
                Store.SaveMail("Warden", { mailId = i, kind = 1, time = 1000 * i, title = "Mail " .. i, body = "" }, true)
            end
            require("ui/MailScreen").Show("Warden")
            """, "test");
        run.Step(1);

        Assert.Equal(["Mail 12", "Mail 11", "Mail 10", "Mail 9", "Mail 8"], Titles());
        Assert.False(Button("MailScreen/Window/Previous").Interactable);

        // Two clicks with no frame between them must both count, going from page 1 to page 3.
        Button("MailScreen/Window/Next").OnClick.Invoke();
        Button("MailScreen/Window/Next").OnClick.Invoke();
        run.Step(1);
        Assert.Equal(["Mail 2", "Mail 1"], Titles());
        var pageNumber = LocalizationMgr.Instance!.GetString(8012).Replace("{0}", "3", StringComparison.Ordinal).Replace("{1}", "3", StringComparison.Ordinal);
        Assert.Contains(pageNumber, Texts(SceneObject.Find("MailScreen")!));
        Assert.False(Button("MailScreen/Window/Next").Interactable);

        // From the last page, one step back must give the full middle page again, with the rows
        // that page 3 left unused showing once more.
        Button("MailScreen/Window/Previous").OnClick.Invoke();
        run.Step(1);
        Assert.Equal(["Mail 7", "Mail 6", "Mail 5", "Mail 4", "Mail 3"], Titles());
    }

    private static List<string> Titles()
    {
        var list = SceneObject.Find("MailScreen")!.Transform.Find("Window/List")!;
        // Reads the rows Mail1 to Mail5 in screen order. A row that is missing or inactive is
        // skipped, so the last page gives two titles and not old ones from the page before.
        return [.. Enumerable.Range(1, 5)
            .Select(i => list.Find($"Mail{i}/Title/Text"))
            .Where(t => t is not null && t.SceneObject.ActiveInHierarchy)
            .Select(t => t!.SceneObject.GetComponent<Text>()!.Value)];
    }

    private static Button Button(string path)
    {
        // SceneObject.Find gets the part before the first slash and the rest is looked up below
        // that object: "FirstScreen/Card/Login" becomes "FirstScreen" and "Card/Login". The path
        // needs a slash, as without one IndexOf gives -1 and the slice throws.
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
