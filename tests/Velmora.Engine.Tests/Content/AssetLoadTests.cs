/*
 * Checks how an asset bundle finds, decodes and caches assets of many kinds. The constructor packs
 * one asset of each tested kind into a bundle in memory and loads it back, and the tests then ask
 * that bundle for assets by name and type. Decoding happens when an asset is requested, so the
 * tests for damaged data open a second bundle without trouble and expect a null asset and one
 * logged error on the load. Log checks and frame stepping go through the shared test bed.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.Content;

public sealed class AssetLoadTests : IDisposable
{
    /// <summary>
    /// The panel sprite sets its own pivot and border, while icon leaves both out to exercise the
    /// defaults. Icon also ends exactly at the right edge of the 8 pixel wide image (4 + 4 = 8),
    /// which must still count as inside. The scale of 50 is given once for the whole atlas.
    /// </summary>
    private const string AtlasJson = """
        {"sprites":[
          {"name":"panel","x":1,"y":2,"w":3,"h":4,"pivot":[0,1],"border":[1,0,1,2]},
          {"name":"icon","x":4,"y":0,"w":4,"h":2}
        ], "pixelsPerUnit": 50}
        """;

    /// <summary>
    /// Field initializers run before the constructor body, so the test player and its log recorder
    /// exist before the bundle is loaded. xUnit builds a new instance of the class for each test
    /// case, which gives each one a fresh bed and bundle.
    /// </summary>
    private readonly ContentTestBed _bed = new();
    private readonly AssetBundle _bundle;

    /// <summary>
    /// Assets are added out of name order on purpose, because a later test expects the index to be
    /// sorted. The nine entries here are also counted there, so adding one means updating that
    /// test.
    /// </summary>
    public AssetLoadTests()
    {
        var bytes = new BundleWriter("kinds.assetbundle")
            .Add("Soldier", AssetKind.TextAsset, "Soldier.csv", TestContent.Utf8("\uFEFFid,name\r\n1,兵\r\n"))
            .Add("Raw", AssetKind.TextAsset, "Raw.bytes", [0, 255, 128])
            .Add("Tile", AssetKind.Texture2D, "Tile.png", TestContent.Png(8, 6))
            .Add("MainAtlas", AssetKind.SpriteAtlas, "MainAtlas.png", TestContent.Png(8, 6), "MainAtlas.atlas.json", TestContent.Utf8(AtlasJson))
            .Add("Badge", AssetKind.Sprite, "Badge.png", TestContent.Png(4, 4), "Badge.sprite.json", TestContent.Utf8("""{"pivot":[0.25,0.75],"border":[1,1,1,1],"pixelsPerUnit":10}"""))
            .Add("Click", AssetKind.AudioClip, "Click.wav", TestContent.Wav([1, -2, 3, -4], channels: 2, frequency: 22050))
            .Add("Title", AssetKind.Font, "Title.otf", TestContent.FontFile())
            .Add("Dialog", AssetKind.ObjectTemplate, "Dialog.template.json", TestContent.Utf8("""{"name":"Dialog","root":{"name":"Dialog"}}"""))
            .Add(BundleManifest.AssetName, AssetKind.BundleManifest, "AssetBundleManifest.json", TestContent.Utf8("""{"bundles":{"a.assetbundle":{"dependencies":[]}}}"""))
            .ToArray();
        _bundle = AssetBundle.LoadFromMemory(bytes)!;
    }

    /// <summary>
    /// The bed unloads all bundles that are still open, including the one held here, so it needs no
    /// separate unload.
    /// </summary>
    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The byte order mark stays in Bytes but is dropped from Text, and line endings are kept as
    /// written. Raw holds bytes that are not valid UTF-8, so they survive only if the loader does
    /// not pass them through text.
    /// </summary>
    [Fact]
    public void A_text_asset_keeps_its_bytes_exactly_and_reads_as_text_without_the_byte_order_mark()
    {
        var table = _bundle.LoadAsset<TextAsset>("Soldier")!;
        var raw = _bundle.LoadAsset<TextAsset>("Raw")!;

        Assert.Equal("id,name\r\n1,兵\r\n", table.Text);
        Assert.Equal(TestContent.Utf8("\uFEFFid,name\r\n1,兵\r\n"), table.Bytes);
        Assert.Equal([0, 255, 128], raw.Bytes);
    }

    [Theory]
    [InlineData("Soldier")]
    [InlineData("soldier")]
    [InlineData("Soldier.csv")]
    [InlineData("assets/Soldier.csv")]
    public void An_asset_answers_to_its_name_its_file_name_and_its_entry_in_any_case(string name)
    {
        Assert.True(_bundle.Contains(name));
        // Assert.Same shows that each spelling leads to one cached object rather than to a second
        // decoded copy.
        Assert.Same(_bundle.LoadAsset<TextAsset>("Soldier"), _bundle.LoadAsset<TextAsset>(name));
    }

    [Fact]
    public void An_asset_is_decoded_once_and_then_served_from_the_bundle()
    {
        Assert.Same(_bundle.LoadAsset<Texture2D>("Tile"), _bundle.LoadAsset("Tile", typeof(Texture2D)));
    }

    [Fact]
    public void A_texture_is_the_png_with_rows_from_the_top()
    {
        var tile = _bundle.LoadAsset<Texture2D>("Tile")!;

        Assert.Equal(("Tile", 8, 6), (tile.Name, tile.Width, tile.Height));
        // The generated image stores the column in red and the row in green, so the pixel at (5,
        // 3) must read 5 and 3. With rows counted from the bottom, green would differ.
        Assert.Equal(new Color32(5, 3, 7, 255), tile.GetPixel(5, 3));
    }

    /// <summary>
    /// Each GetSprite call returns a new Sprite, but the copies share the atlas texture. An unknown
    /// name gives null.
    /// </summary>
    [Fact]
    public void An_atlas_hands_out_copies_of_its_sprites_named_with_the_clone_suffix()
    {
        var atlas = _bundle.LoadAsset<SpriteAtlas>("MainAtlas")!;
        var panel = atlas.GetSprite("panel")!;
        var again = atlas.GetSprite("panel")!;

        Assert.Equal(2, atlas.SpriteCount);
        Assert.Equal("panel(Clone)", panel.Name);
        Assert.NotSame(panel, again);
        Assert.Same(atlas.Texture, panel.Texture);
        Assert.Equal(new Rect(1, 2, 3, 4), panel.Rect);
        Assert.Equal(new Vector2(0, 1), panel.Pivot);
        Assert.Equal(new Vector4(1, 0, 1, 2), panel.Border);
        Assert.Equal(50f, panel.PixelsPerUnit);
        Assert.Null(atlas.GetSprite("missing"));
    }

    /// <summary>
    /// The result is the number of slots filled, limited by both the array and the atlas: 1 for an
    /// array of one, 2 for an array of three, whose last slot stays null. Icon comes back with the
    /// default centre pivot.
    /// </summary>
    [Fact]
    public void GetSprites_fills_as_many_copies_as_fit_in_atlas_order()
    {
        var atlas = _bundle.LoadAsset<SpriteAtlas>("MainAtlas")!;
        var one = new Sprite[1];
        var three = new Sprite[3];

        Assert.Equal(1, atlas.GetSprites(one));
        Assert.Equal(2, atlas.GetSprites(three));
        Assert.Equal("panel(Clone)", one[0].Name);
        Assert.Equal(["panel(Clone)", "icon(Clone)"], three.Take(2).Select(s => s.Name));
        Assert.Equal(new Vector2(0.5f, 0.5f), three[1].Pivot);
        Assert.Null(three[2]);
    }

    [Fact]
    public void A_sprite_covers_its_whole_image_with_the_described_pivot_border_and_scale()
    {
        var badge = _bundle.LoadAsset<Sprite>("Badge")!;

        Assert.Equal(("Badge", new Rect(0, 0, 4, 4)), (badge.Name, badge.Rect));
        Assert.Equal(new Vector2(0.25f, 0.75f), badge.Pivot);
        Assert.Equal(new Vector4(1, 1, 1, 1), badge.Border);
        Assert.Equal(10f, badge.PixelsPerUnit);
    }

    /// <summary>
    /// Sprites and atlases answer a request for Texture2D as well as for their own kind, and return
    /// the very texture they draw from, so no second image is decoded.
    /// </summary>
    [Fact]
    public void The_texture_of_a_sprite_or_an_atlas_loads_as_a_texture_by_the_same_name()
    {
        Assert.Same(_bundle.LoadAsset<Sprite>("Badge")!.Texture, _bundle.LoadAsset<Texture2D>("Badge"));
        Assert.Same(_bundle.LoadAsset<SpriteAtlas>("MainAtlas")!.Texture, _bundle.LoadAsset<Texture2D>("MainAtlas"));
    }

    [Fact]
    public void A_sound_is_its_interleaved_samples()
    {
        var click = _bundle.LoadAsset<AudioClip>("Click")!;

        Assert.Equal((2, 22050), (click.Channels, click.Frequency));
        // The four samples are two frames of two channels, kept in file order: left, right, left,
        // right.
        Assert.Equal([1, -2, 3, -4], click.Samples);
    }

    [Fact]
    public void A_font_and_a_template_and_a_manifest_load_by_name()
    {
        Assert.Equal("Title", _bundle.LoadAsset<Font>("Title")!.Name);
        Assert.Equal("Dialog", _bundle.LoadAsset<ObjectTemplate>("Dialog")!.RootName);
        Assert.Equal(["a.assetbundle"], _bundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)!.GetAllAssetBundles());
    }

    /// <summary>
    /// A name that exists under another type is treated like a name that does not exist: null, with
    /// nothing logged as an error. Callers can therefore probe for an asset without filling the
    /// log.
    /// </summary>
    [Fact]
    public void An_asset_of_another_type_or_name_is_null_without_an_error()
    {
        Assert.Null(_bundle.LoadAsset<AudioClip>("Soldier"));
        Assert.Null(_bundle.LoadAsset<TextAsset>("Nothing"));
        Assert.False(_bundle.Contains("Nothing"));
        Assert.Empty(_bed.Logs.OfType(LogType.Error));
    }

    [Fact]
    public void LoadAllAssets_gives_every_asset_of_the_type_in_index_order()
    {
        // Soldier was added before Raw, yet Raw comes first because the index is in name order.
        Assert.Equal(["Raw", "Soldier"], _bundle.LoadAllAssets<TextAsset>().Select(a => a.Name));
        Assert.Equal(9, _bundle.LoadAllAssets().Length);
        Assert.Equal(
            ["AssetBundleManifest", "Badge", "Click", "Dialog", "MainAtlas", "Raw", "Soldier", "Tile", "Title"],
            _bundle.GetAllAssetNames());
    }

    [Fact]
    public void An_asynchronous_load_completes_on_a_later_frame_with_the_same_cached_asset()
    {
        var request = _bundle.LoadAssetAsync<Texture2D>("Tile");
        // No frame has run since the request, so it cannot be done yet, even for a small asset.
        Assert.False(request.IsDone);
        _bed.StepUntilDone(request);

        Assert.Same(_bundle.LoadAsset<Texture2D>("Tile"), request.Asset);
    }

    [Fact]
    public void An_asynchronous_load_of_a_missing_asset_completes_with_none()
    {
        var request = _bundle.LoadAssetAsync("Nothing", typeof(TextAsset));
        _bed.StepUntilDone(request);

        Assert.Null(request.Asset);
        Assert.Empty(request.AllAssets);
    }

    /// <summary>
    /// Each row gives an asset's name, kind, file name, damaged bytes and a fragment of the reason
    /// expected in the error. The WAVE rows each break one thing: sample size, channel count,
    /// length or header. The slice needs the helper to produce at least 58 bytes, otherwise the
    /// range throws while the rows are being built.
    /// </summary>
    public static TheoryData<string, AssetKind, string, byte[], string> BrokenAssets() => new()
    {
        { "Tile", AssetKind.Texture2D, "Tile.png", [1, 2, 3], "not a readable PNG" },
        { "Click", AssetKind.AudioClip, "Click.wav", TestContent.Wav([1], 1, 8000, bits: 8), "not 16-bit PCM" },
        { "Click", AssetKind.AudioClip, "Click.wav", TestContent.Wav([1], 3, 8000), "3 channels" },
        { "Click", AssetKind.AudioClip, "Click.wav", TestContent.Wav([1, 2, 3], 1, 8000)[..58], "cut short" },
        { "Click", AssetKind.AudioClip, "Click.wav", TestContent.Utf8("RIFX...."), "not a WAVE file" },
        { "Dialog", AssetKind.ObjectTemplate, "Dialog.template.json", TestContent.Utf8("""{"name":"Dialog"}"""), "has no root object" },
        { "Dialog", AssetKind.ObjectTemplate, "Dialog.template.json", TestContent.Utf8("""{"root":{"nmae":"x"}}"""), "template 'Dialog' is not valid" },
        { "Title", AssetKind.Font, "Title.ttf", [0, 1, 0, 0], "not a TrueType or OpenType font" },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void An_asset_that_cannot_be_decoded_is_null_after_an_error_naming_bundle_asset_and_reason(
        string name, AssetKind kind, string file, byte[] bytes, string why)
    {
        var bundle = AssetBundle.LoadFromMemory(new BundleWriter("broken.assetbundle").Add(name, kind, file, bytes).ToArray())!;

        // Loading by name alone must return null rather than throw. Assert.Single then requires
        // exactly one error for the failed load.
        Assert.Null(bundle.LoadAsset(name));

        var error = Assert.Single(_bed.Logs.OfType(LogType.Error)).Condition;
        Assert.StartsWith($"AssetBundle 'broken.assetbundle': asset '{name}' ({kind}) couldn't be read:", error);
        Assert.Contains(why, error);
    }

    [Fact]
    public void An_atlas_sprite_outside_its_texture_is_reported_with_the_sprite_name()
    {
        // The sprite starts at column 2 and is 4 wide, so it would end at column 6 of a 4 pixel
        // wide texture. One bad sprite makes the whole atlas load as null.
        var bundle = AssetBundle.LoadFromMemory(new BundleWriter("broken.assetbundle")
            .Add("A", AssetKind.SpriteAtlas, "A.png", TestContent.Png(4, 4), "A.atlas.json", TestContent.Utf8("""{"sprites":[{"name":"wide","x":2,"y":0,"w":4,"h":1}]}"""))
            .ToArray())!;

        Assert.Null(bundle.LoadAsset<SpriteAtlas>("A"));

        Assert.Contains("atlas 'A', sprite 'wide'", Assert.Single(_bed.Logs.OfType(LogType.Error)).Condition);
    }
}
