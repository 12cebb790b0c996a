/*
 * Opens the demo's Widgets screen in a running shell and checks that widgets, scripts and
 * localisation work together. Each test begins with OpenWidgets, looks objects up by name or path,
 * and reads the outcome from the labels the scripts write. Buttons are driven either directly
 * through OnClick or, where hit testing matters, by mouse input reported through Press, Move and
 * Release. These helpers run frames after the input, so the result can be checked as soon as they
 * return. Each test also ends by requiring a log without errors or exceptions, which catches a
 * script failure that no label shows.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Shell.Tests.Data;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.UI;

/// <summary>The demo's Widgets screen, opened from the first screen by the demo scripts with the demo art.</summary>
public sealed class WidgetsScreenTests : IDisposable
{
    /// <summary>
    /// The localisation table is read from the demo's own folder, so the words expected below must
    /// agree with that CSV.
    /// </summary>
    private readonly ShellRun _run = new(scripts: DemoContent.Scripts(), package: TestPackage.Default()
        .Add("mainatlas.assetbundle", DemoContent.MainAtlasBundle())
        .Add(CsvText.BundleName, CsvText.Bundle((LocalizationMgr.LocalizationFileName, File.ReadAllText(Path.Combine(DemoContent.Folder, "csv", "Localization.csv"))))));

    public void Dispose()
    {
        // These caches are static and outlive the run; left filled, they would hand this run's
        // sprites to the next test.
        WidgetRun.ForgetSprites();
        _run.Dispose();
    }

    [Fact]
    public void The_first_screen_opens_a_screen_with_every_widget_and_its_back_button_returns()
    {
        // Keep this reference: the first screen is only deactivated while the other is open, and
        // the same object must become active again after Back.
        var first = OpenWidgets();

        var screen = SceneObject.Find("WidgetsScreen");
        Assert.NotNull(screen);
        Assert.False(first.ActiveSelf);
        foreach (var widget in new[]
        {
            typeof(MeshImage), typeof(BasedAnimation), typeof(ButtonEffect), typeof(UISprite), typeof(UIText),
            typeof(WriterEffectText), typeof(UIBindColor), typeof(UIBindDepth), typeof(UIDrag), typeof(UILongPress),
        })
            Assert.True(SceneExtend.GetComponentInAllChild(screen, widget, self: true) is not null, widget.Name);
        // The set drops repeats and Order sorts by enum value, so the expected list must stand in
        // that order too. A missing scheme fails the comparison, and so does an additional one.
        var schemes = SceneExtend.GetComponentsInAllChild(screen, typeof(MeshImage), self: true).Cast<MeshImage>().Select(m => m.scheme).ToHashSet();
        Assert.Equal([MeshImage.Scheme.None, MeshImage.Scheme.Circled, MeshImage.Scheme.Surround, MeshImage.Scheme.Custom, MeshImage.Scheme.Hollow],
            schemes.Order());
        Assert.NotNull(SceneObject.Find(StatsOverlay.ObjectName));

        Click(screen, "Back");

        Assert.True(first.ActiveSelf);
        Assert.True(screen.IsDestroyed);
        Assert.DoesNotContain(_run.Logs.All, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_language_button_rebuilds_the_screen_in_the_next_language()
    {
        OpenWidgets();
        var names = Texts("WidgetsScreen");
        Assert.Contains("Gold", names);

        // The screen is looked up again before each click, because a language change rebuilds it
        // and an older reference would point at the previous one. The order passed through is
        // English, Chinese, Arabic.
        Click(SceneObject.Find("WidgetsScreen")!, "Language");
        Assert.Contains("金币", Texts("WidgetsScreen"));
        Click(SceneObject.Find("WidgetsScreen")!, "Language");

        // Arabic: the shaped word for gold (dhahab) in display order
        Assert.Contains(ArabicShaper.Shape("\u0630\u0647\u0628"), Texts("WidgetsScreen"));
        Assert.DoesNotContain(_run.Logs.All, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_widgets_answer_the_pointer_through_the_scripts()
    {
        OpenWidgets();
        var screen = SceneObject.Find("WidgetsScreen")!;

        // the ring counts clicks on its band only
        var ring = Find(screen, "Card1/Ring");
        // A point 40 pixels right of the centre lies on the band, while the centre itself lies in
        // the ring's opening. Both are tapped, and the label must show the effect of one.
        Tap(At(ring, 40, 0));
        Tap(At(ring, 0, 0));
        Assert.Equal("50%", Label(screen, "Card1/Percent"));

        // the hollow mask: the hole passes the click to the button and tells the scripts
        Tap(At(Find(screen, "Card3/Target"), 0, 0));
        // A single tap raises both counters: one through the button under the mask, the other
        // through the mask's own report of the hole.
        Assert.Equal("button: 1  hole: 1", Label(screen, "Card3/Taps"));
        Assert.True(_run.Logs.Contains("WidgetsScreen: click in the hole of the tutorial mask"));

        // a swipe to the left turns the page, a tap is counted
        var pad = At(Find(screen, "Card10/Pad"), 0, 0);
        Press(pad);
        // Two moves of 30 pixels with the button down make a drag of 60 to the left. The later
        // count of one tap also proves that the swipe was not taken for a tap.
        Move(pad + new Vector2(-30, 0));
        Move(pad + new Vector2(-60, 0));
        Release(pad + new Vector2(-60, 0));
        Tap(pad);
        Assert.Equal("page 2 / 5", Label(screen, "Card10/Pad/Page"));
        Assert.Equal("taps: 1", Label(screen, "Card10/Pad/Hint"));

        // holding counts every frame after 0.2 s
        var hold = At(Find(screen, "Card11/Keep"), 0, 0);
        Press(hold);
        _run.Step(15);
        Release(hold);
        // A lower bound rather than an exact count, as the frames spent in the initial delay add
        // nothing.
        Assert.True(int.Parse(Label(screen, "Card11/KeepCount")) > 5);

        // spawned copies go after two seconds
        Tap(At(Find(screen, "Card12/Spawn"), 0, 0));
        Assert.NotNull(Find(screen, "Card12/Row/Spawned1"));
        _run.Step(70);
        // Asks the transform directly, since the Find helper throws on a missing path and absence
        // is the expected result here.
        Assert.Null(screen.Transform.Find("Card12/Row/Spawned1"));

        // the stats button shows the overlay
        Tap(At(Find(screen, "Card12/Stats"), 0, 0));
        // The overlay's root exists before the button is used, so its presence proves nothing; the
        // first child's active flag tells whether it is shown.
        Assert.True(SceneObject.Find(StatsOverlay.ObjectName)!.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.DoesNotContain(_run.Logs.All, l => l.Type is LogType.Error or LogType.Exception);
    }

    private SceneObject OpenWidgets()
    {
        // Language 2 is the one in which the table's word is "Gold". It is set before the screen
        // opens, so the texts are built in it from the start.
        LocalizationMgr.Instance!.TestSetCurrentLanguage(2);
        _run.Step(2);
        var first = SceneObject.Find("FirstScreen")!;
        first.Transform.Find("Card/Widgets")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        _run.Step(3);
        return first;
    }

    private void Click(SceneObject screen, string name)
    {
        // Bypasses the pointer, so a covered button would still respond. First throws if the
        // screen has no button of that name.
        var target = SceneExtend.GetComponentsInAllChild(screen, typeof(Button), self: false).First(b => b.SceneObject.Name == name);
        ((Button)target).OnClick.Invoke();
        _run.Step(2);
    }

    private static SceneObject Find(SceneObject screen, string path) =>
        screen.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no {path}");

    private static string Label(SceneObject screen, string path) => Find(screen, path).GetComponent<Text>()!.Value;

    /// <summary>The screen point of a place relative to an object's centre (the canvas's units are pixels here).</summary>
    private static Vector2 At(SceneObject obj, float dx, float dy)
    {
        var position = obj.Transform.Position;
        return new Vector2(position.X + dx, position.Y + dy);
    }

    private void Press(Vector2 point)
    {
        _run.Player.Input.ReportMousePosition(point);
        _run.Player.Input.ReportMouseButton(0, true);
        _run.Step();
    }

    private void Move(Vector2 point)
    {
        // Leaves the button state alone, so between Press and Release this is a drag.
        _run.Player.Input.ReportMousePosition(point);
        _run.Step();
    }

    private void Release(Vector2 point)
    {
        _run.Player.Input.ReportMousePosition(point);
        _run.Player.Input.ReportMouseButton(0, false);
        _run.Step();
    }

    private void Tap(Vector2 point)
    {
        // Press and release fall in separate frames, so the event system sees the button go down
        // before it comes up.
        Press(point);
        Release(point);
    }

    private static List<string> Texts(string root)
    {
        var texts = new List<Text>();
        SceneObject.Find(root)!.GetComponentsInChildren(texts);
        return texts.Select(t => t.Value).ToList();
    }
}
