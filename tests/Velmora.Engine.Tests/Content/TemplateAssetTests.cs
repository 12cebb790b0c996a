/*
 * Checks how templates and scenes find the assets their fields name. Each test builds bundles in
 * memory, opens them, instantiates a template or loads a scene, and looks at what landed in the
 * fields of a LinkHolder or an Image. References are written "bundle/asset", as an atlas with a
 * sprite name, or as a bare asset name. Open bundles are shared by the whole process, so the test
 * bed unloads them after each test; otherwise one test's bundles could answer another's
 * references.
 */
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Content;

public sealed class TemplateAssetTests : IDisposable
{
    /// <summary>
    /// The sprite covers a 2x2 corner of the 4x4 atlas picture that UiBundle adds.
    /// </summary>
    private const string AtlasJson = """{"sprites":[{"name":"panel","x":0,"y":0,"w":2,"h":2}]}""";

    private readonly ContentTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The icon size makes two bundles of the same name differ in content. The template text is the
    /// caller's, so each test chooses which references "Dialog" holds.
    /// </summary>
    private static byte[] UiBundle(int iconSize, string template) => new BundleWriter("ui.assetbundle")
        .Add("Icon", AssetKind.Sprite, "Icon.png", TestContent.Png(iconSize, iconSize))
        .Add("MainAtlas", AssetKind.SpriteAtlas, "MainAtlas.png", TestContent.Png(4, 4), "MainAtlas.atlas.json", TestContent.Utf8(AtlasJson))
        .Add("Dialog", AssetKind.ObjectTemplate, "Dialog.template.json", TestContent.Utf8(template))
        .ToArray();

    /// <summary>
    /// Holds a scene and a plain sprite side by side, and the scene's first root refers back to
    /// that sprite through the bundle's own short name, "scenes".
    /// </summary>
    private static byte[] SceneBundle() => new BundleWriter("scenes.assetbundle")
        .Add("Icon", AssetKind.Sprite, "Icon.png", TestContent.Png(2, 2))
        .Add("empty", AssetKind.SceneTemplate, "empty.scene.json", TestContent.Utf8("""
            {"name":"empty","roots":[
              {"name":"Clear","components":[{"type":"LinkHolder","fields":{"Icon":{"asset":"scenes/Icon"}}}]},
              {"name":"Second"}]}
            """))
        .ToArray();

    private static byte[] ArtBundle() => new BundleWriter("art.assetbundle")
        .Add("Click", AssetKind.AudioClip, "Click.wav", TestContent.Wav([1, 2], 1, 8000))
        .Add("Effect", AssetKind.ObjectTemplate, "Effect.template.json", TestContent.Utf8("""{"root":{"name":"Effect"}}"""))
        .ToArray();

    [Fact]
    public void Asset_references_resolve_through_the_loaded_bundles_the_templates_own_bundle_first()
    {
        // Names the art bundle both ways, with and without its extension; both must lead to the
        // same bundle.
        const string template = """
            {"root":{"name":"Dialog","components":[{"type":"LinkHolder","fields":{
              "Icon":{"asset":"ui/Icon"},"Sound":{"asset":"art/Click"},"Next":{"asset":"art.assetbundle/Effect"},
              "Effects":[{"asset":"art/Effect"}]}}]}}
            """;
        // another bundle of the same name, opened first: the template still takes its own bundle's icon
        var other = AssetBundle.LoadFromMemory(UiBundle(iconSize: 2, template))!;
        var own = AssetBundle.LoadFromMemory(UiBundle(iconSize: 3, template))!;
        var art = AssetBundle.LoadFromMemory(ArtBundle())!;

        // Fields are filled while instantiating, so the bundles they name must be open by now.
        var holder = SceneObject.Instantiate(own.LoadAsset<ObjectTemplate>("Dialog")!).GetComponent<LinkHolder>()!;

        // LoadAsset gives the same object each time, which lets identity show which of the two
        // "ui" bundles was used.
        Assert.Same(own.LoadAsset<Sprite>("Icon"), holder.Icon);
        Assert.NotSame(other.LoadAsset<Sprite>("Icon"), holder.Icon);
        Assert.Same(art.LoadAsset<AudioClip>("Click"), holder.Sound);
        Assert.Same(art.LoadAsset<ObjectTemplate>("Effect"), holder.Next);
        // "Next" used the long bundle name and the list the short one, yet both hold the same
        // template object.
        Assert.Equal([holder.Next!], holder.Effects);
        Assert.Empty(_bed.Logs.OfType(LogType.Error));
    }

    [Fact]
    public void An_asset_named_without_a_bundle_is_looked_for_in_the_templates_own_bundle_only()
    {
        var own = AssetBundle.LoadFromMemory(UiBundle(2, """{"root":{"name":"Dialog","components":[{"type":"LinkHolder","fields":{"Icon":{"asset":"Icon"}}}]}}"""))!;
        // Made straight from JSON, this template belongs to no bundle, so a bare name has nowhere
        // to be looked up.
        var loose = ObjectTemplate.FromJson("Loose", TestContent.Utf8("""{"root":{"name":"x","components":[{"type":"LinkHolder","fields":{"Icon":{"asset":"Icon"}}}]}}"""));

        Assert.Same(own.LoadAsset<Sprite>("Icon"), SceneObject.Instantiate(own.LoadAsset<ObjectTemplate>("Dialog")!).GetComponent<LinkHolder>()!.Icon);
        // Null although an open bundle does hold an "Icon": bare names are not searched for across
        // bundles.
        Assert.Null(SceneObject.Instantiate(loose).GetComponent<LinkHolder>()!.Icon);
        Assert.Contains("the asset 'Icon' (Sprite) is in no loaded bundle", Assert.Single(_bed.Logs.OfType(LogType.Error)).Condition);
    }

    [Fact]
    public void A_template_lists_the_assets_its_fields_name()
    {
        // No bundle is open and nothing is instantiated, so the references are read from the
        // template alone. "Count" is a plain value and must not be listed.
        var template = ObjectTemplate.FromJson("Refs", TestContent.Utf8("""
            {"root":{"name":"x","components":[{"type":"LinkHolder","fields":{
              "Icon":{"atlas":"ui/MainAtlas","sprite":"panel"},"Effects":[{"asset":"art/Effect"}],"Count":3}}]}}
            """));

        // The wanted type follows the field: an element of a list of templates asks for an
        // ObjectTemplate and carries its index in the description. An atlas reference asks for a
        // SpriteAtlas and keeps the sprite name apart.
        Assert.Equal(
        [
            new TemplateAssetReference("Template 'Refs', object 'x', component 'LinkHolder', field 'Icon'", "ui/MainAtlas", typeof(SpriteAtlas), "panel"),
            new TemplateAssetReference("Template 'Refs', object 'x', component 'LinkHolder', field 'Effects'[0]", "art/Effect", typeof(ObjectTemplate), null),
        ], template.GetAssetReferences());
    }

    [Fact]
    public void A_bundle_renamed_by_its_cache_key_still_answers_to_its_short_name()
    {
        var ui = AssetBundle.LoadFromMemory(UiBundle(2, """{"root":{"name":"Dialog"}}"""))!;
        // The new name differs from the "ui" in the reference by its capitals and its extension,
        // and the lookup must still succeed.
        ui.Name = "UI.assetbundle";
        var template = ObjectTemplate.FromJson("Loose", TestContent.Utf8("""{"root":{"name":"x","components":[{"type":"LinkHolder","fields":{"Icon":{"asset":"ui/Icon"}}}]}}"""));

        Assert.Same(ui.LoadAsset<Sprite>("Icon"), SceneObject.Instantiate(template).GetComponent<LinkHolder>()!.Icon);
    }

    [Fact]
    public void An_atlas_reference_gives_the_atlas_own_sprite_under_its_plain_name()
    {
        var ui = AssetBundle.LoadFromMemory(UiBundle(2, """
            {"root":{"name":"Dialog","transform":{"rect":true},"components":[{"type":"Image","fields":{"Sprite":{"atlas":"ui/MainAtlas","sprite":"panel"}}}]}}
            """))!;

        var image = SceneObject.Instantiate(ui.LoadAsset<ObjectTemplate>("Dialog")!).GetComponent<Image>()!;

        Assert.Equal("panel", image.Sprite!.Name);
        // The sprite is a region of the shared atlas texture, not a picture of its own.
        Assert.Same(ui.LoadAsset<SpriteAtlas>("MainAtlas")!.Texture, image.Sprite.Texture);
    }

    /// <summary>
    /// The first case names a bundle that is not open and the second a missing asset in an open
    /// one; both give the same message. The last two tell a missing sprite from a missing atlas.
    /// </summary>
    [Theory]
    [InlineData("""{"Sound":{"asset":"art/Click"}}""", "the asset 'art/Click' (AudioClip) is in no loaded bundle")]
    [InlineData("""{"Icon":{"asset":"ui/Nothing"}}""", "the asset 'ui/Nothing' (Sprite) is in no loaded bundle")]
    [InlineData("""{"Icon":{"atlas":"ui/MainAtlas","sprite":"gone"}}""", "the atlas 'ui/MainAtlas' has no sprite 'gone'")]
    [InlineData("""{"Icon":{"atlas":"ui/Nothing","sprite":"panel"}}""", "the atlas 'ui/Nothing' is in no loaded bundle")]
    public void A_reference_to_an_asset_that_cannot_be_had_leaves_the_field_empty_after_an_error(string fields, string why)
    {
        // With three dollar signs only triple braces insert a value, so the single and double
        // braces of the JSON stand as they are.
        var ui = AssetBundle.LoadFromMemory(UiBundle(2, $$$"""{"root":{"name":"Dialog","components":[{"type":"LinkHolder","fields":{{{fields}}}}]}}"""))!;

        var holder = SceneObject.Instantiate(ui.LoadAsset<ObjectTemplate>("Dialog")!).GetComponent<LinkHolder>()!;

        // Each case names just one of these two fields; the other is null because nothing set it.
        Assert.Null(holder.Sound);
        Assert.Null(holder.Icon);
        var error = Assert.Single(_bed.Logs.OfType(LogType.Error)).Condition;
        // The prefix stops before the field's name, which is Sound in one case and Icon in the
        // others.
        Assert.StartsWith("Template 'Dialog', object 'Dialog', component 'LinkHolder', field '", error);
        Assert.Contains(why, error);
    }

    [Fact]
    public void A_scene_of_a_loaded_bundle_is_offered_to_the_scene_loader_until_the_bundle_is_unloaded()
    {
        var bundle = AssetBundle.LoadFromMemory(SceneBundle())!;

        Assert.True(bundle.IsStreamedSceneAssetBundle);
        Assert.Equal(["empty"], bundle.GetAllScenePaths());
        // The scene is listed among the scene paths only, not among the assets.
        Assert.Equal(["Icon"], bundle.GetAllAssetNames());
        // Load only asks for the scene; the step after it carries out the change.
        _bed.T.Player.Scenes.Load("empty");
        _bed.T.Step();

        Assert.Equal("empty", _bed.T.Player.Scenes.ActiveSceneName);
        var clear = SceneObject.Find("Clear")!;
        Assert.NotNull(SceneObject.Find("Second"));
        Assert.Same(bundle.LoadAsset<Sprite>("Icon"), clear.GetComponent<LinkHolder>()!.Icon);

        bundle.Unload(false);
        // The open bundle was what offered the scene, so its name no longer resolves.
        Assert.Null(_bed.T.Player.Scenes.Resolve("empty"));
    }

    [Fact]
    public void A_scene_bundle_opened_under_an_earlier_player_offers_its_scene_to_the_next_one()
    {
        // Opened while the bed's player is running, then kept open past that player's end. The
        // next player was not there for the opening, so it has to find the scene among the bundles
        // already loaded.
        var bundle = AssetBundle.LoadFromMemory(SceneBundle())!;
        _bed.T.Player.Dispose();

        using var next = new TestPlayer();
        next.Player.Scenes.Load("empty");
        next.Step();

        Assert.Equal("empty", next.Player.Scenes.ActiveSceneName);
        Assert.Same(bundle.LoadAsset<Sprite>("Icon"), SceneObject.Find("Clear")!.GetComponent<LinkHolder>()!.Icon);
        bundle.Unload(false);
        Assert.Null(next.Player.Scenes.Resolve("empty"));
    }

    [Fact]
    public void A_bundle_without_scenes_is_no_scene_bundle()
    {
        // Counterpart to the scene bundle: a sound and an object template alone do not make one,
        // and the path list is empty rather than null.
        var bundle = AssetBundle.LoadFromMemory(ArtBundle())!;

        Assert.False(bundle.IsStreamedSceneAssetBundle);
        Assert.Empty(bundle.GetAllScenePaths());
    }
}
