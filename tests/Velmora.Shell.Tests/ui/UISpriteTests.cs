/*
 * Checks how `UISprite` puts an atlas sprite on an `Image`, and what a tap on it tells the Lua
 * scripts. Each test builds icons on one canvas, steps the headless player so that they take
 * effect, then reads the image back or changes the atlas tag and reads it again. The sprite widget
 * keeps its atlases and sprites in static caches, which outlive a single test, so they are emptied
 * both before and after each one.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.UI;

public sealed class UISpriteTests : IDisposable
{
    private const string Tag = "IconAtlas";
    private const string Bundle = "iconatlas.assetbundle";
    private readonly ShellRun _run = new(package: TestPackage.Default()
        .Add(Bundle, TestBundles.Atlas(Bundle, Tag, "gold", "wood"))
        .Add("otheratlas.assetbundle", TestBundles.Atlas("otheratlas.assetbundle", "OtherAtlas", "iron", "food")));

    /// <summary>
    /// Field initialisers run from top to bottom, so `_run` has set up its player before this
    /// canvas is created; keep the two in this order.
    /// </summary>
    private readonly Canvas _canvas = new SceneObject("Canvas", useRectTransform: true).AddComponent<Canvas>();

    public UISpriteTests() => WidgetRun.ForgetSprites();

    public void Dispose()
    {
        WidgetRun.ForgetSprites();
        // Drops the script table that the tap test defines, while the run is still up, so that it
        // does not reach a later test.
        LuaBehaviour.luaEnv["UIExtendManager"] = null;
        _run.Dispose();
    }

    [Fact]
    public void Two_sprites_of_one_atlas_and_name_share_one_cached_sprite_and_load_the_atlas_once()
    {
        var first = Icon(Tag, "gold");
        var second = Icon(Tag, "gold");
        _run.Step();

        Assert.Same(first.Sprite, second.Sprite);
        Assert.Equal("gold", first.Sprite!.Name);
        Assert.Single(UISprite.mAllAtlas);
        Assert.True(first.Enabled);
        // opened once by the load and released once by it
        Assert.Equal(0, AssetBundleManager.abInfoMap[Bundle].RefCount);
    }

    [Fact]
    public void A_name_the_atlas_lacks_hides_the_image_and_is_kept_for_a_later_atlas()
    {
        // "iron" is only in OtherAtlas; IconAtlas holds "gold" and "wood".
        var image = Icon(Tag, "iron");
        _run.Step();

        Assert.False(image.Enabled);
        Assert.Null(image.Sprite);
        var sprite = image.GetComponent<UISprite>()!;
        Assert.Equal("iron", sprite.SpriteName);
        Assert.Contains(_run.Logs.Shell, l => l.Contains("IconAtlas . iron", StringComparison.Ordinal));

        // No frame is stepped before the checks below, so assigning the tag must itself load the
        // atlas and look up the kept name.
        sprite.AtlasTag = "OtherAtlas";

        Assert.True(image.Enabled);
        Assert.Equal("iron", image.Sprite!.Name);
    }

    [Fact]
    public void A_missing_atlas_hides_the_image_and_an_empty_tag_shows_nothing()
    {
        var image = Icon("NoSuchAtlas", "gold");
        _run.Step();
        Assert.False(image.Enabled);

        var sprite = image.GetComponent<UISprite>()!;
        sprite.AtlasTag = Tag;
        Assert.True(image.Enabled);
        sprite.AtlasTag = string.Empty;
        Assert.False(image.Enabled);
        Assert.Null(sprite.Atlas);
    }

    [Fact]
    public void A_tap_asks_the_scripts_for_the_help_text_at_the_sprites_place_in_the_750_wide_layout()
    {
        LuaBehaviour.luaEnv.DoString("UIExtendManager = {} function UIExtendManager:PopImageTouchText(id, x, y) touched = { id, x, y } end", "test");
        UIExtendManager.Instance!.Init();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var image = Icon(Tag, "gold", x: 320, y: 180);
        image.SceneObject.AddComponent<Button>();
        image.GetComponent<UISprite>()!.TouchTextID = 42;
        _run.Step();

        // Press and release are reported in separate frames, because a click needs the button seen
        // down first and up afterwards.
        _run.Player.Input.ReportMousePosition(new Vector2(320, 180));
        _run.Player.Input.ReportMouseButton(0, true);
        _run.Step();
        _run.Player.Input.ReportMouseButton(0, false);
        _run.Step();

        // screen 1280 x 720: the layout is 750 x 421, its origin the screen's centre
        var touched = (LuaTable)LuaBehaviour.luaEnv["touched"]!;
        // Across: 320 / 1280 * 750 - 375 = -187.5, expected as -188. Up: a quarter of 421 less its
        // half is about -105.
        Assert.Equal([42L, -188L, -105L], new[] { touched[1L], touched[2L], touched[3L] }.Select(Convert.ToInt64));
    }

    private Image Icon(string tag, string name, float x = 100, float y = 100)
    {
        var obj = new SceneObject("Icon", useRectTransform: true);
        obj.Transform.SetParent(_canvas.Transform, worldPositionStays: false);
        var rect = obj.RectTransform!;
        // Anchoring both corners at the canvas's bottom-left makes the position count from there,
        // so an icon at (320, 180) lies under a mouse reported at the same point.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(40, 40);
        var image = obj.AddComponent<Image>();
        var sprite = obj.AddComponent<UISprite>();
        sprite.AtlasTag = tag;
        sprite.SpriteName = name;
        return image;
    }
}
