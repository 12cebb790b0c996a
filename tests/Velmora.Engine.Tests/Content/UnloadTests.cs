/*
 * Pins down how long assets live once their bundle is unloaded, destroyed or swept. Most tests
 * open the same four-asset bundle through Open, load some assets, end the bundle's life in one
 * way, and then ask EngineObject.IsNull which objects are gone. Unload(true) takes the loaded
 * assets along, while Unload(false) leaves them to be collected later by
 * Resources.UnloadUnusedAssets. That sweep needs stepped frames to finish, so tests step the bed
 * before they look at the result.
 */
namespace Velmora.Engine.Tests.Content;

public sealed class UnloadTests : IDisposable
{
    private readonly ContentTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Each call writes and opens a fresh bundle with one texture, sprite, atlas and text asset.
    /// The atlas has a single 1x1 sprite, "a".
    /// </summary>
    private static AssetBundle Open(string name = "art.assetbundle") => AssetBundle.LoadFromMemory(new BundleWriter(name)
        .Add("Tile", AssetKind.Texture2D, "Tile.png", TestContent.Png(2, 2))
        .Add("Badge", AssetKind.Sprite, "Badge.png", TestContent.Png(2, 2))
        .Add("Atlas", AssetKind.SpriteAtlas, "Atlas.png", TestContent.Png(2, 2), "Atlas.atlas.json", TestContent.Utf8("""{"sprites":[{"name":"a","x":0,"y":0,"w":1,"h":1}]}"""))
        .Add("Note", AssetKind.TextAsset, "Note.txt", TestContent.Utf8("n"))
        .ToArray())!;

    [Fact]
    public void Unload_with_its_objects_destroys_every_asset_loaded_from_the_bundle_sub_objects_included()
    {
        var bundle = Open();
        var tile = bundle.LoadAsset<Texture2D>("Tile")!;
        var atlas = bundle.LoadAsset<SpriteAtlas>("Atlas")!;

        bundle.Unload(true);

        Assert.True(EngineObject.IsNull(tile));
        Assert.True(EngineObject.IsNull(atlas));
        // The texture was never loaded by name; it goes because it belongs to the atlas. The C#
        // reference stays readable after destruction, which is why IsNull is asked and not a plain
        // null check.
        Assert.True(EngineObject.IsNull(atlas.Texture));
        Assert.True(EngineObject.IsNull(bundle));
    }

    [Fact]
    public void Unload_keeping_its_objects_leaves_them_usable_and_the_bundle_gives_nothing_more()
    {
        var bundle = Open();
        var note = bundle.LoadAsset<TextAsset>("Note")!;

        bundle.Unload(false);

        Assert.False(EngineObject.IsNull(note));
        Assert.Equal("n", note.Text);
        Assert.Null(bundle.LoadAsset<Texture2D>("Tile"));
        Assert.False(bundle.Contains("Tile"));
        // The failed load and the Contains call together leave exactly one error.
        Assert.Equal("AssetBundle 'art.assetbundle' was unloaded; nothing can be loaded from it.", Assert.Single(_bed.Logs.OfType(LogType.Error)).Condition);
    }

    [Fact]
    public void An_asynchronous_load_from_a_bundle_unloaded_meanwhile_completes_with_none()
    {
        var bundle = Open();
        // The bundle is already unloaded when the request is made. The request must still reach
        // its done state, with no asset, so that code waiting on it does not hang.
        bundle.Unload(true);

        var request = bundle.LoadAssetAsync<Texture2D>("Tile");
        _bed.StepUntilDone(request);

        Assert.Null(request.Asset);
    }

    [Fact]
    public void Destroying_a_bundle_unloads_it_keeping_its_objects()
    {
        var bundle = Open();
        var note = bundle.LoadAsset<TextAsset>("Note")!;

        EngineObject.Destroy(bundle);
        // The effects of Destroy are checked after a frame has been stepped.
        _bed.T.Step();

        Assert.DoesNotContain(bundle, AssetBundle.AllLoadedAssetBundles);
        Assert.False(EngineObject.IsNull(note));
    }

    [Fact]
    public void Unloading_unused_assets_destroys_released_assets_no_component_holds()
    {
        var bundle = Open();
        var tile = bundle.LoadAsset<Texture2D>("Tile")!;
        var badge = bundle.LoadAsset<Sprite>("Badge")!;
        var atlas = bundle.LoadAsset<SpriteAtlas>("Atlas")!;
        var note = bundle.LoadAsset<TextAsset>("Note")!;
        // GetSprite hands out a copy, so a component holding it refers to the atlas texture but
        // not to the atlas object. The last two checks of this test rest on that.
        var atlasCopy = atlas.GetSprite("a")!;
        var holder = new SceneObject("Holder").AddComponent<LinkHolder>();
        holder.Icon = badge;
        var inactive = new SceneObject("Inactive");
        inactive.AddComponent<LinkHolder>().Anything = note;
        inactive.SetActive(false);
        var renderer = new SceneObject("Renderer").AddComponent<SpriteRenderer>();
        renderer.Sprite = atlasCopy;
        // The bundle must be unloaded first, since the sweep leaves assets of loaded bundles
        // alone; keeping the objects makes them candidates.
        bundle.Unload(false);

        var operation = Resources.UnloadUnusedAssets();
        // Calling the method only starts the sweep; one stepped frame completes it.
        Assert.False(operation.IsDone);
        _bed.T.Step();

        Assert.True(operation.IsDone);
        // The local variable still refers to the tile, but that does not count as holding it: only
        // references from components keep an asset.
        Assert.True(EngineObject.IsNull(tile));
        // held by an inactive object is held all the same
        Assert.False(EngineObject.IsNull(note));
        // a held sprite keeps its texture; a held copy of an atlas sprite keeps the atlas texture
        Assert.False(EngineObject.IsNull(badge));
        Assert.False(EngineObject.IsNull(badge.Texture));
        Assert.False(EngineObject.IsNull(atlas.Texture));
        // The atlas object goes although its texture stays, because the renderer holds only the
        // copied sprite.
        Assert.True(EngineObject.IsNull(atlas));
    }

    [Fact]
    public void Assets_held_in_a_dictionary_of_a_component_survive_and_go_once_it_lets_go()
    {
        var bundle = Open();
        var tile = bundle.LoadAsset<Texture2D>("Tile")!;
        // The sweep has to look inside collections: here the only component reference to the tile
        // is a dictionary value.
        var cache = new SceneObject("Cache").AddComponent<AssetCache>();
        cache.Textures["tile"] = tile;
        bundle.Unload(false);

        var first = Resources.UnloadUnusedAssets();
        _bed.StepUntilDone(first);
        Assert.False(EngineObject.IsNull(tile));

        // With the entry removed nothing holds the tile, so the same sweep that spared it before
        // now destroys it.
        cache.Textures.Clear();
        var second = Resources.UnloadUnusedAssets();
        _bed.StepUntilDone(second);
        Assert.True(EngineObject.IsNull(tile));
    }

    [Fact]
    public void An_asset_freed_by_itself_is_decoded_again_on_the_next_load()
    {
        var bundle = Open();
        var note = bundle.LoadAsset<TextAsset>("Note")!;

        // This takes effect at once, with no frame stepped, and the bundle stays open for the
        // second load.
        Resources.UnloadAsset(note);

        Assert.True(EngineObject.IsNull(note));
        var again = bundle.LoadAsset<TextAsset>("Note")!;
        Assert.NotSame(note, again);
        Assert.Equal("n", again.Text);
        // A scene object is not an asset, so it is refused with an exception.
        Assert.Throws<ArgumentException>(() => Resources.UnloadAsset(new SceneObject("scene object")));
    }

    [Fact]
    public void A_template_of_a_bundle_unloaded_keeping_its_objects_finds_its_assets_in_a_bundle_loaded_again()
    {
        var first = AssetBundle.LoadFromMemory(TemplateBundle())!;
        var template = first.LoadAsset<ObjectTemplate>("Dialog")!;
        // The template outlives its own bundle. Its "ui/Tile" reference is resolved only when it
        // is instantiated, so it can be met by the bundle of the same name opened afterwards.
        first.Unload(false);
        var second = AssetBundle.LoadFromMemory(TemplateBundle())!;

        var holder = SceneObject.Instantiate(template).GetComponent<LinkHolder>()!;

        Assert.Same(second.LoadAsset<Texture2D>("Tile"), holder.Anything);
        Assert.Empty(_bed.Logs.OfType(LogType.Error));

        static byte[] TemplateBundle() => new BundleWriter("ui.assetbundle")
            .Add("Tile", AssetKind.Texture2D, "Tile.png", TestContent.Png(2, 2))
            .Add("Dialog", AssetKind.ObjectTemplate, "Dialog.template.json",
                TestContent.Utf8("""{"root":{"name":"Dialog","components":[{"type":"LinkHolder","fields":{"Anything":{"asset":"ui/Tile"}}}]}}"""))
            .ToArray();
    }

    [Fact]
    public void Assets_of_bundles_still_loaded_are_never_swept()
    {
        var bundle = Open();
        var tile = bundle.LoadAsset<Texture2D>("Tile")!;

        // No component holds the tile here; the open bundle alone keeps it, and a later load
        // returns the same instance.
        _bed.StepUntilDone(Resources.UnloadUnusedAssets());

        Assert.False(EngineObject.IsNull(tile));
        Assert.Same(tile, bundle.LoadAsset<Texture2D>("Tile"));
    }
}
