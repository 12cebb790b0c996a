/*
 * Gives the packer content with one fault and checks that it is refused with an exact reason and
 * without leaving output behind. The Faults table drives the main theory: a row's file is written
 * into the fixture's good tree, the command is run, and exit code, message and folder are checked.
 * The separate tests cover what one written file cannot express: an earlier output that must
 * survive, a version file that is gone, and an output folder in the wrong place. Some of them call
 * ContentPacker directly to look at the PackException itself.
 */
namespace Velmora.Pack.Tests;

public sealed class RefusalTests : IDisposable
{
    /// <summary>
    /// Starts as a tree that packs without error, and each row of the theory gets its own, so the
    /// refusal can only come from the one file the row writes.
    /// </summary>
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    public static TheoryData<string, string, string, string> Faults() => new()
    {
        { "unknown asset kind", "bundles/globalui/notes.md", "# notes",
            "bundles/globalui/notes.md: unknown asset kind '.md'" },
        { "missing component", "bundles/globalui/Broken.template.json", """{"root":{"name":"Broken","components":[{"type":"Imagee"}]}}""",
            "bundles/globalui/Broken.template.json: Template 'Broken', object 'Broken': unknown component 'Imagee' (no component type has that name)." },
        { "missing field", "bundles/globalui/Broken.template.json", """{"root":{"name":"Broken","transform":{"rect":true},"children":[{"name":"Icon","transform":{"rect":true},"components":[{"type":"Image","fields":{"Colr":[1,1,1]}}]}]}}""",
            "bundles/globalui/Broken.template.json: Template 'Broken', object 'Broken/Icon', component 'Image': unknown field 'Colr'." },
        { "missing shell component field", "bundles/scenes/empty.scene.json", """{"roots":[{"name":"Clear","components":[{"type":"ClearScene","fields":{"Delay":1}}]}]}""",
            "bundles/scenes/empty.scene.json: Template 'empty', object 'Clear', component 'ClearScene': unknown field 'Delay'." },
        { "ids not ascending", "csv/Soldier.csv", "id,name\r\n1,a\r\n5,b\r\n3,c\r\n",
            "csv/Soldier.csv: line 4: id 3 comes after id 5; the ids in the first column must ascend" },
        { "id repeated", "csv/Soldier.csv", "id,name\r\n1,a\r\n1,b\r\n",
            "csv/Soldier.csv: line 3: id 1 comes after id 1; the ids in the first column must ascend" },
        { "id not a number", "csv/Soldier.csv", "id,name\r\n1,a\r\nx2,b\r\n",
            "csv/Soldier.csv: line 3: the id 'x2' in the first column is not a whole number" },
        { "bare line feeds", "csv/Soldier.csv", "id,name\n1,a\n",
            "csv/Soldier.csv: line 1 ends in a bare line feed; table lines end in CR LF" },
        { "short row", "bundles/globalui/texts/Messages.csv", "id,zh,en\r\n1,你好\r\n",
            "bundles/globalui/texts/Messages.csv: line 2 has 2 cells; the header has 3" },
        { "missing dependency", "bundles/globalui/bundle.json", """{"dependencies":["mainatlas","fonts"]}""",
            "bundles/globalui/bundle.json: the dependency 'fonts.assetbundle' is no bundle of the content" },
        { "dependency cycle", "bundles/mainatlas/bundle.json", """{"dependencies":["globalui"]}""",
            "bundles/mainatlas/bundle.json: the dependencies go round in a circle: globalui.assetbundle → mainatlas.assetbundle → globalui.assetbundle" },
        { "same module twice", "lua/ui/main.lua", "return 1\n",
            "lua/ui/main.lua: the module name 'main' is taken by lua/Main.lua" },
        { "not a script", "lua/readme.txt", "scripts",
            "lua/readme.txt: only Lua scripts (.lua) belong under lua/" },
        { "same asset name twice", "bundles/mainatlas/icons/Logo.png", "",
            "bundles/mainatlas/icons/Logo.png: the Texture2D name 'Logo' is taken by bundles/mainatlas/Logo.png" },
        { "broken image", "bundles/mainatlas/Logo.png", "not a png",
            "bundles/mainatlas/Logo.png: Texture 'Logo' is not a readable PNG" },
        { "atlas sprite outside", "bundles/mainatlas/MainAtlas.atlas.json", """{"sprites":[{"name":"wide","x":6,"y":0,"w":4,"h":4}]}""",
            "bundles/mainatlas/MainAtlas.atlas.json: atlas 'MainAtlas', sprite 'wide':" },
        { "upper-case bundle", "bundles/GlobalUI2/a.txt", "x",
            "bundles/GlobalUI2: a bundle folder's name is its file name: lower-case, no separators" },
        { "asset of a bundle not depended on", "bundles/scenes/empty.scene.json", """{"roots":[{"name":"Clear","transform":{"rect":true},"components":[{"type":"Image","fields":{"Sprite":{"atlas":"mainatlas/MainAtlas","sprite":"panel"}}}]}]}""",
            "bundles/scenes/empty.scene.json: Template 'empty', object 'Clear', component 'Image', field 'Sprite': the asset 'mainatlas/MainAtlas': 'mainatlas.assetbundle' is not among the dependencies of 'scenes.assetbundle' (list it in its bundle.json)" },
        { "asset of no bundle", "bundles/globalui/Broken.template.json", """{"root":{"name":"Broken","transform":{"rect":true},"components":[{"type":"Image","fields":{"Sprite":{"asset":"fonts/Title"}}}]}}""",
            "bundles/globalui/Broken.template.json: Template 'Broken', object 'Broken', component 'Image', field 'Sprite': the asset 'fonts/Title': the bundle 'fonts' is no bundle of the content" },
        { "asset of another kind", "bundles/globalui/Broken.template.json", """{"root":{"name":"Broken","transform":{"rect":true},"components":[{"type":"Image","fields":{"Sprite":{"asset":"mainatlas/Logo"}}}]}}""",
            "bundles/globalui/Broken.template.json: Template 'Broken', object 'Broken', component 'Image', field 'Sprite': the asset 'mainatlas/Logo': 'mainatlas.assetbundle' has no Sprite named 'Logo'" },
        { "sprite the atlas lacks", "bundles/globalui/Broken.template.json", """{"root":{"name":"Broken","transform":{"rect":true},"components":[{"type":"Image","fields":{"Sprite":{"atlas":"mainatlas/MainAtlas","sprite":"nope"}}}]}}""",
            "bundles/globalui/Broken.template.json: Template 'Broken', object 'Broken', component 'Image', field 'Sprite': the asset 'mainatlas/MainAtlas': the atlas 'mainatlas/MainAtlas' has no sprite 'nope'" },
        { "built-in asset missing", "builtin/AssetLoad/AssetLoad.template.json", """{"root":{"name":"AssetLoad","transform":{"rect":true},"components":[{"type":"Image","fields":{"Sprite":{"asset":"AssetLoad/missing"}}}]}}""",
            "builtin/AssetLoad/AssetLoad.template.json: Template 'AssetLoad/AssetLoad', object 'AssetLoad', component 'Image', field 'Sprite': the asset 'AssetLoad/missing': it is no built-in resource, and 'AssetLoad' is no bundle of the content" },
        { "update not raised", "update/update.json", """{"version":"5.0.300"}""",
            "update/update.json: the update's version 5.0.300 does not follow the package's 5.0.300" },
        { "update of another main version", "update/update.json", """{"version":"6.0.301"}""",
            "update/update.json: the update's version 6.0.301 does not follow the package's 5.0.300" },
        { "update without a version", "update/update.json", """{"v":"5.0.301"}""",
            "update/update.json: it does not give the update's version" },
        { "bad table in the update", "update/csv/Soldier.csv", "id,name\r\n2,a\r\n1,b\r\n",
            "csv/Soldier.csv: line 3: id 1 comes after id 2" },
    };

    /// <summary>
    /// Several rows are faulty only against the rest of the tree. globalui already depends on
    /// mainatlas, so naming globalui in mainatlas closes a circle. lua/ui/main.lua collides with
    /// lua/Main.lua because a module name ignores folder and letter case, and icons/Logo.png
    /// collides with Logo.png because an asset name ignores its folder. The scene that uses an
    /// atlas sprite fails since its bundle lists no dependencies, although the same sprite is fine
    /// in globalui.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Bad_content_stops_the_packer_with_a_message_naming_the_file_exit_code_one_and_no_output(
        string fault, string file, string text, string message)
    {
        _content.Write(file, text);
        var error = new StringWriter();

        int code = PackCommand.Run([_content.Content, _content.Out], new StringWriter(), error);

        // Written with Assert.True so that a failure shows the label of the row; a plain
        // comparison would show only the two codes.
        Assert.True(code == PackCommand.Failure, $"{fault}: exit code {code}");
        // The file named need not be the one written: the upper-case row writes a.txt but is told
        // of its folder, and a table of the update is named by its path below the update folder.
        Assert.StartsWith($"velmora-pack: {message}", error.ToString());
        // The content folder must stand alone: neither an output folder nor a half-finished
        // scratch folder may be left beside it.
        Assert.Equal(["content"], Directory.EnumerateFileSystemEntries(_content.Root).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_pack_leaves_the_previous_output_as_it_was()
    {
        // Packs the good content first, so there is an output that the failing pack could damage.
        ContentPacker.Pack(_content.Content, _content.Out);
        var before = ContentFixture.Snapshot(_content.Out);
        // Id 1 after id 2 breaks the ascending order, so the next pack stops at this table.
        _content.Write("csv/Soldier.csv", "id,name\r\n2,a\r\n1,b\r\n");

        // Called directly, the packer throws; through the command the same failure becomes an exit
        // code and a line of text.
        var error = Assert.Throws<PackException>(() => ContentPacker.Pack(_content.Content, _content.Out));

        // The exception carries the file by itself, relative to the content folder, apart from the
        // message.
        Assert.Equal("csv/Soldier.csv", error.File);
        var after = ContentFixture.Snapshot(_content.Out);
        // Names first, then bytes: this catches files added or removed as well as files rewritten,
        // and makes the lookup by key sure to succeed.
        Assert.Equal(before.Keys, after.Keys);
        Assert.All(before, f => Assert.Equal(f.Value, after[f.Key]));
        Assert.Equal(["content", "out"], Directory.EnumerateFileSystemEntries(_content.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_update_folder_without_its_version_file_is_refused()
    {
        // The changed table and script stay in the update folder, so there is still an update to
        // build but no version to give it.
        _content.Delete("update/update.json");

        var error = Assert.Throws<PackException>(() => ContentPacker.Pack(_content.Content, _content.Out));

        // The whole message is compared: the file, a colon and the reason, which also shows the
        // form the missing file should have.
        Assert.Equal("update/update.json: it is missing: the update set needs its version, {\"version\": \"5.0.301\"}", error.Message);
    }

    [Fact]
    public void An_output_folder_inside_the_content_is_refused()
    {
        var error = new StringWriter();

        // The folder does not exist yet, so it is refused for its path alone. Output placed there
        // would lie among the sources.
        Assert.Equal(PackCommand.Failure, PackCommand.Run([_content.Content, Path.Combine(_content.Content, "out")], new StringWriter(), error));
        Assert.Contains("lies inside the content folder", error.ToString());
    }
}
