/*
 * Checks Screenshots, which saves a presented frame as a PNG under a given name. Take only accepts
 * the request and reports whether it did; the file is written when the next frame is presented, so
 * the tests step the player after it. The constructor sets up a headless player with a half red
 * screen, and each test works in its own temporary folder. Screenshots.Folder is static, and
 * Dispose clears it.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.App;

public sealed class ScreenshotsTests : IDisposable
{
    private const int Width = 64;
    private const int Height = 48;

    // the Image's colour, Color.Red, as the frame holds it
    private static readonly Color32 s_fill = new(255, 0, 0, 255);

    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-shots-").FullName;
    private readonly HeadlessBackend _backend = new(Width, Height);
    private readonly Player _player;

    public ScreenshotsTests()
    {
        _player = new Player(_backend, new ManualClock());
        // the left half of the screen in one colour, so the picture is the frame's and not any frame
        var root = new SceneObject("Screen", useRectTransform: true);
        root.AddComponent<Canvas>();
        var half = new SceneObject("Half", useRectTransform: true);
        half.Transform.SetParent(root.Transform, worldPositionStays: false);
        // The anchors span the left half at full height and the zero size delta adds nothing, so
        // the image covers 32 of the 64 columns.
        half.RectTransform!.AnchorMin = Vector2.Zero;
        half.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        half.RectTransform.SizeDelta = Vector2.Zero;
        half.AddComponent<Image>().Color = Color.Red;
    }

    public void Dispose()
    {
        // Left set, the static folder would let later tests save into a directory that is deleted
        // two lines below.
        Screenshots.Folder = null;
        _player.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_next_presented_frame_is_saved_under_its_name()
    {
        Screenshots.Folder = _folder;
        _player.Step(1 / 30.0);

        Assert.True(Screenshots.Take("world-map"));
        // A frame was already presented before Take, yet nothing is saved: the request waits for
        // the next one.
        Assert.Empty(Directory.GetFiles(_folder));
        _player.Step(1 / 30.0);

        var saved = Texture2D.LoadPng(File.ReadAllBytes(Path.Combine(_folder, "world-map.png")), "saved");
        Assert.Equal((Width, Height), (saved.Width, saved.Height));
        Assert.Equal(_backend.CaptureFrame().Pixels, saved.Pixels);
        // The samples lie at x = 16 and x = 48, the middle of the red half and of the empty half.
        Assert.Equal(s_fill, Pixel(saved, Width / 4, Height / 2));
        Assert.NotEqual(s_fill, Pixel(saved, Width * 3 / 4, Height / 2));

        // one picture per call: later frames save nothing more
        _player.Step(1 / 30.0);
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void The_scripts_reach_the_hook_through_the_clr_import()
    {
        using var scripts = new LuaScripts();
        // This folder does not exist yet; saving the picture has to create it.
        Screenshots.Folder = Path.Combine(_folder, "made-on-demand");

        LuaScripts.Env.DoString("local Screenshots = luanet.import_type('Screenshots')\nassert(Screenshots.Take('first-screen'))\n", "probe");
        _player.Step(1 / 30.0);

        Assert.True(File.Exists(Path.Combine(_folder, "made-on-demand", "first-screen.png")));
    }

    [Fact]
    public void Without_a_folder_nothing_is_saved()
    {
        Screenshots.Folder = null;

        Assert.False(Screenshots.Take("world-map"));
        _player.Step(1 / 30.0);
        _player.Step(1 / 30.0);

        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }

    [Theory]
    [InlineData("../escaped")]
    [InlineData("maps/world")]
    [InlineData("maps\\world")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("  ")]
    public void A_name_that_is_no_plain_file_name_is_refused(string name)
    {
        // The folder lies one level down, so "../escaped" would land in _folder, where the last
        // check would find it. That check also shows that a refused name does not create the
        // folder.
        var inner = Path.Combine(_folder, "shots");
        Screenshots.Folder = inner;

        Assert.False(Screenshots.Take(name));
        _player.Step(1 / 30.0);

        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }

    private static Color32 Pixel(Texture2D texture, int x, int y)
    {
        // Pixels are stored row by row with four bytes each. For (16, 24) at a width of 64 the
        // index is (24 × 64 + 16) × 4 = 6208.
        int i = (y * texture.Width + x) * 4;
        var p = texture.Pixels;
        return new Color32(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }
}
