/*
 * Drives the update screen inside a started shell and checks what the player would see: texts,
 * dialogs, progress, help tips and the notice window. A typical test makes a ShellRun, sets the
 * device language or writes a settings file, calls Screen.Init with a version and a CSV table,
 * then moves the screen with changeState or changeProgress and reads its widgets. Language and
 * settings have to be in place before Init. Expected texts such as "7 en" name the table row's id
 * and its language column.
 */
using System.Text;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Update;

// each test makes its own run: a player made in the constructor would hold the thread's synchronisation
// context over the test framework's own steps
public sealed class UpdateScreenTests : IDisposable
{
    /// <summary>
    /// Application.SystemLanguage is static and would carry over into later tests. The test
    /// framework makes a new instance per case, so this holds the value from before the test body
    /// changes it.
    /// </summary>
    private readonly SystemLanguage _language = Application.SystemLanguage;

    public void Dispose() => Application.SystemLanguage = _language;

    /// <summary>
    /// Looked up at each use instead of stored, so nothing asks for the screen before the test has
    /// made its run.
    /// </summary>
    private static AssetLoad Screen => UpdateRun.Screen;

    /// <summary>
    /// A null text stands for a player without that settings file: it deletes whatever an earlier
    /// case left behind.
    /// </summary>
    private static void WriteSettings(string file, string? text)
    {
        var path = Path.Combine(TestFolders.PersistentPath, "dat", file);
        // Needed for the null case too: File.Delete passes over a missing file but throws when its
        // directory is missing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (text is null)
            File.Delete(path);
        else
            File.WriteAllText(path, text);
    }

    /// <summary>
    /// The header fixes the column numbers the language tests expect: 1 is zh, 2 is en, 3 is fr. A
    /// row passed in is an id and three texts, without a line end.
    /// </summary>
    private static CsvTable Table(params string[] rows) =>
        CsvTable.GetAssetLoadCsv("id,zh,en,fr\r\n" + string.Concat(rows.Select(r => r + "\r\n")));

    private static CsvTable TestTable() => CsvTable.GetAssetLoadCsv(TestScreen.Table());

    /// <summary>
    /// The values are device language, user.dat content, the fr cell of row 1 and the expected
    /// column. Both Chinese variants give 1, and German, which has no column, gives 2. Of two
    /// choiceLan entries the first wins, and an entry without a colon is passed over. A choice of
    /// 9, a choice that is no number, or a column whose cell is "/" falls back to the device's
    /// language.
    /// </summary>
    public static TheoryData<SystemLanguage, string?, string, int> Languages => new()
    {
        { SystemLanguage.ChineseTraditional, null, "1 fr", 1 },
        { SystemLanguage.ChineseSimplified, null, "1 fr", 1 },
        { SystemLanguage.German, null, "1 fr", 2 },
        { SystemLanguage.French, null, "1 fr", 3 },
        { SystemLanguage.English, "choiceLan:3", "1 fr", 3 },
        { SystemLanguage.English, "openMusic:True,choiceLan:3,choiceLan:1", "1 fr", 3 },
        { SystemLanguage.English, "choiceLan:3", "/", 2 },
        { SystemLanguage.English, "choiceLan:9", "1 fr", 2 },
        { SystemLanguage.English, "choiceLan:three", "1 fr", 2 },
        { SystemLanguage.English, "choiceLan,choiceLan:3", "1 fr", 3 },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_language_column_comes_from_the_device_unless_the_player_chose_one_the_table_has(SystemLanguage language, string? user, string text1Column3, int column)
    {
        using var run = new ShellRun();
        Application.SystemLanguage = language;
        WriteSettings("user.dat", user);

        Screen.Init("5.0.300", null, Table($"1,1 zh,1 en,{text1Column3}"));

        Assert.Equal(column, Screen.LanguageIndex);
    }

    /// <summary>
    /// Only a value that reads as false, in any casing, switches the music off. A missing file, an
    /// unreadable value or an entry with a second colon leaves it on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("openMusic:False", false)]
    [InlineData("choiceLan:1,openMusic:false", false)]
    [InlineData("openMusic:TRUE", true)]
    [InlineData("openMusic:maybe", true)]
    [InlineData("openMusic:False:again", true)]
    [InlineData("choiceLan:2", true)]
    public void The_music_switch_comes_from_the_device_settings_and_reaches_the_resource_manager(string? device, bool open)
    {
        using var run = new ShellRun();
        WriteSettings("device.dat", device);

        Screen.Init("5.0.300", null, TestTable());

        Assert.Equal(open, Screen.IsOpenMusic);
        // The resource manager holds its own flag, so it is checked apart from the screen's.
        Assert.Equal(open, ResourceManager.Instance!.openMusic);
    }

    [Fact]
    public void Texts_restore_line_breaks_and_commas_and_a_missing_id_shows_its_number()
    {
        using var run = new ShellRun();
        Application.SystemLanguage = SystemLanguage.English;
        // The table holds a backslash and an n as two characters, and ?^ where a comma would have
        // split the cell. Row 6 is left out on purpose for the missing id.
        Screen.Init("5.0.300", null, Table("1,a,first\\nsecond,c", "2,a,left?^right,c"));

        Assert.Equal("first\nsecond", Screen.GetInfoString(1));
        Assert.Equal("left,right", Screen.GetInfoString(2));
        Assert.Equal("6", Screen.GetInfoString(6));
        Screen.changeState(UpdateStateEnum.WaitDownFile);
        Assert.Equal("6", Screen.infoContent!.Value);
    }

    [Theory]
    [InlineData(true, "20 en")]
    [InlineData(false, "5 en")]
    public void No_space_has_a_dialog_of_its_own_and_content_whose_table_lacks_its_text_shows_the_failure_text(bool tableHasIt, string text)
    {
        using var run = new ShellRun();
        Application.SystemLanguage = SystemLanguage.English;
        // The small table has row 5 but no row 20, so the NoSpace content has to fall back to text
        // 5.
        Screen.Init("5.0.300", null, tableHasIt ? TestTable() : Table("5,5 zh,5 en,5 fr"));

        Screen.changeState(UpdateStateEnum.NoSpace);

        Assert.True(Screen.tips!.ActiveSelf);
        Assert.Equal(text, Screen.infoContent!.Value);
        Assert.Equal(1, Screen.btnTipSure!.OnClick.ListenerCount);
    }

    [Fact]
    public void The_first_status_fills_the_dialog_the_status_line_the_buttons_and_the_tip_with_a_full_bar()
    {
        using var run = new ShellRun();
        Application.SystemLanguage = SystemLanguage.English;

        Screen.Init("5.0.301", null, TestTable());

        // Init alone brings the screen to this state; no changeState call is needed.
        Assert.Equal(("1 en", "1 en", "12 en", "5.0.301"), (Screen.infoContent!.Value, Screen.labInfo!.Value, Screen.tipContent!.Value, Screen.labResVersion!.Value));
        Assert.Equal("9 en", Screen.btnTipSure!.SceneObject.GetComponentInChildren<Text>(true)!.Value);
        Assert.Equal("10 en", Screen.btnTipCancel!.SceneObject.GetComponentInChildren<Text>(true)!.Value);
        Assert.False(Screen.tips!.ActiveSelf);
        Assert.Equal(1f, Screen.shaderObject!.Transform.Parent!.LocalScale.X);
    }

    [Fact]
    public void Progress_shows_the_sizes_capped_at_the_need_the_speed_since_the_last_call_and_a_bar_that_may_pass_full()
    {
        using var run = new ShellRun();
        Application.SystemLanguage = SystemLanguage.English;
        Screen.Init("5.0.300", null, TestTable());
        // Half of the need is loaded: 1 of 2 MB gives a bar of 0.5, and the 1 MB gained since the
        // start reads as 1024 KB/s.
        var progress = new UpdateProgress { needDownSize = 2 * 1048576.0, curDownSize = 1048576.0 };

        Screen.changeProgress(progress);
        Assert.Equal(("1.0/2.0 MB", "1024.0 KB/s", string.Empty), (Screen.labNumber!.Value, Screen.labProcess!.Value, Screen.labInfo!.Value));
        Assert.Equal(0.5f, Screen.shaderObject!.Transform.Parent!.LocalScale.X);

        // The same object is changed in place, so the speed is right only if the screen keeps the
        // earlier size as a number: 2.5 - 1.0 MB is 1536 KB. The label stops at 2.0 while the bar
        // goes to 2.5 / 2 = 1.25.
        progress.curDownSize = 2.5 * 1048576.0;
        Screen.changeProgress(progress);
        Assert.Equal(("2.0/2.0 MB", "1536.0 KB/s"), (Screen.labNumber.Value, Screen.labProcess.Value));
        Assert.Equal(1.25f, Screen.shaderObject.Transform.Parent.LocalScale.X);

        Screen.changeProgress(progress);
        Assert.Equal("0.0 KB/s", Screen.labProcess.Value);
    }

    [Fact]
    public void Each_dialog_wires_only_its_own_buttons_and_a_screen_destroyed_with_a_dialog_leaves_none()
    {
        using var run = new ShellRun();
        // Opened first so that a listener left over from this dialog would make the counts below
        // 2.
        Screen.changeState(UpdateStateEnum.Failed);
        Screen.changeState(UpdateStateEnum.WaitDownFile);

        Assert.Equal(1, Screen.btnTipSure!.OnClick.ListenerCount);
        Assert.Equal(1, Screen.btnTipCancel!.OnClick.ListenerCount);
        Assert.True(Screen.tips!.ActiveSelf);

        // Kept in a local because the button must still be reachable after its screen is
        // destroyed.
        var sure = Screen.btnTipSure;
        EngineObject.Destroy(Screen.SceneObject);
        run.Step();
        Assert.Equal(0, sure.OnClick.ListenerCount);
    }

    [Fact]
    public void The_cancel_button_quits_the_game()
    {
        using var run = new ShellRun();
        Screen.changeState(UpdateStateEnum.NoNet);

        Screen.btnTipCancel!.OnClick.Invoke();
        run.Step();

        Assert.True(run.Player.HasQuit);
    }

    [Fact]
    public void Success_ends_the_help_tips_and_hides_everything_but_the_success_text()
    {
        using var run = new ShellRun();
        Application.SystemLanguage = SystemLanguage.English;
        Screen.Init("5.0.300", null, TestTable());
        Screen.changeState(UpdateStateEnum.CheakUpdateFile);
        // Fills the number and speed labels first, so that finding them empty after Success shows
        // they were cleared.
        Screen.changeProgress(new UpdateProgress { needDownSize = 10 });

        Screen.changeState(UpdateStateEnum.Success);

        Assert.Equal(("7 en", "7 en", string.Empty, string.Empty), (Screen.infoContent!.Value, Screen.labInfo!.Value, Screen.labNumber!.Value, Screen.labProcess!.Value));
        // The status line keeps its text "7 en" but is hidden through its parent object.
        Assert.False(Screen.tips!.ActiveSelf || Screen.helpContent!.SceneObject.ActiveSelf || Screen.sliderProcess!.ActiveSelf
            || Screen.labInfo.Transform.Parent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_help_tip_rotates_through_the_tips_below_the_last_id_while_the_flow_works()
    {
        using var run = new ShellRun();
        Application.SystemLanguage = SystemLanguage.English;
        Screen.Init("5.0.300", null, TestTable());
        Screen.changeState(UpdateStateEnum.CheakUpdateFile);
        var seen = new HashSet<string>();

        // 1200 frames leave time for both tips to come up. The set drops repeats and order, and
        // would also catch an empty or foreign text in any of these frames.
        for (int frame = 0; frame < 30 * 40; frame++)
        {
            run.Step();
            seen.Add(Screen.helpContent!.Value);
        }

        Assert.True(Screen.helpContent!.SceneObject.ActiveSelf);
        // 102 is the last row: the tips drawn are 100 and 101
        Assert.Equal(["tip 100", "tip 101"], seen.Order().ToArray());
    }

    [Fact]
    public void The_notice_window_shows_the_host_notice_and_its_close_button_destroys_it()
    {
        using var run = new ShellRun();
        // The notice template goes in as Init's second argument, which the other tests leave null.
        Screen.Init("5.0.300", UpdateManagerNotice(), TestTable());
        Screen.SetNoticeInfo("The realm opens at dawn.", "Notice");

        Screen.ShowUpdateNotice();
        // The window is found by its template's name with the "(Clone)" suffix of an instantiated
        // object.
        var window = SceneObject.Find("SeverNotice(Clone)")!;

        Assert.Equal("Notice", window.Transform.Find("Content/Title/Text")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("The realm opens at dawn.", window.Transform.Find("Content/InfoRect/Notice")!.SceneObject.GetComponent<Text>()!.Value);
        window.Transform.Find("Content/Title/Close")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        run.Step();
        Assert.True(window.IsDestroyed);
    }

    [Theory]
    [InlineData("[{\"ServerType\":\"GM\",\"ServerHost\":\"http://gm/\"},{\"ServerType\":\"QZ\",\"ServerHost\":\"http://update.example:8082/\"}]", "http://update.example:8082/")]
    [InlineData("[{\"ServerType\":\"GM\",\"ServerHost\":\"http://gm/\"}]", null)]
    public void The_update_host_is_the_host_lists_QZ_entry_or_the_deployments(string hosts, string? expected)
    {
        using var run = new ShellRun();
        // A template with nothing but an AssetLoad component, so the host list comes from the JSON
        // of the case.
        var template = ObjectTemplate.FromJson("Hosts", Encoding.UTF8.GetBytes(
            "{\"name\":\"Hosts\",\"root\":{\"name\":\"Hosts\",\"transform\":{\"rect\":true},\"components\":[{\"type\":\"AssetLoad\",\"fields\":{\"hostServerList\":" + hosts + "}}]}}"));

        var screen = SceneObject.Instantiate(template).GetComponent<AssetLoad>()!;

        // A null expectation means the list has no QZ entry; the deployment's host is then
        // expected with exactly one slash at its end.
        Assert.Equal(expected ?? DeploymentSettings.Current.UpdateHost.TrimEnd('/') + "/", screen.GetHostServer());
    }

    /// <summary>
    /// The scheme's colon counts as the first, so a port is cut off only after a scheme. The last
    /// case has a single colon and keeps its port.
    /// </summary>
    [Theory]
    [InlineData("http://update.example:8082/", "http://update.example")]
    [InlineData("http://update.example/", "http://update.example/")]
    [InlineData("update.example:8082", "update.example:8082")]
    public void The_server_address_is_the_host_url_before_its_second_colon(string hostUrl, string address) =>
        Assert.Equal(address, UpdateManager.SchemeAndHost(hostUrl));

    /// <summary>
    /// Call it only while a run is alive, since it reads the bundle through
    /// AssetBundleManager.Instance.
    /// </summary>
    private static ObjectTemplate UpdateManagerNotice() =>
        AssetBundleManager.Instance!.GetLoadAssetBundle(UpdateTips.ScreenBundleName, true)!.LoadAsset<ObjectTemplate>(UpdateTips.NoticeName)!;
}
