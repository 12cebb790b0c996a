/*
 * Exercises loading by path from a folder of built-in assets. The constructor writes a small
 * bundle folder under the test bed's folder and points the static Resources.Root at it, so each
 * Resources.Load in a test reads those entries. Because the root is static and outlives a test,
 * Dispose puts the earlier value back. The cases cover caching, template references, refused paths
 * and a missing index, with failures read back from the bed's captured logs.
 */
namespace Velmora.Engine.Tests.Content;

public sealed class ResourcesTests : IDisposable
{
    private readonly ContentTestBed _bed = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the root as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly string _previousRoot = Resources.Root;

    public ResourcesTests()
    {
        new BundleWriter("builtin")
            .Add("AssetLoad/bg", AssetKind.Sprite, "AssetLoad/bg.png", TestContent.Png(4, 2))
            .Add("AssetLoad/AssetLoadCanvas", AssetKind.ObjectTemplate, "AssetLoad/AssetLoadCanvas.template.json", TestContent.Utf8("""
                {"root":{"name":"AssetLoadCanvas","components":[{"type":"LinkHolder","fields":{"Icon":{"asset":"AssetLoad/bg"}}}]}}
                """))
            .Add("Texts/Messages", AssetKind.TextAsset, "Texts/Messages.csv", TestContent.Utf8("id,text\r\n"))
            .WriteFolder(Path.Combine(_bed.Folder, "BuiltinResources"));
        Resources.Root = Path.Combine(_bed.Folder, "BuiltinResources");
    }

    public void Dispose()
    {
        Resources.Root = _previousRoot;
        _bed.Dispose();
    }

    [Fact]
    public void A_resource_loads_by_its_path_without_extension_and_is_kept()
    {
        var messages = Resources.Load<TextAsset>("Texts/Messages")!;

        Assert.Equal("id,text\r\n", messages.Text);
        // The same instance comes back for a path in other casing, so the lookup ignores case and
        // the first result is kept.
        Assert.Same(messages, Resources.Load<TextAsset>("texts/messages"));
        // One image entry answers to two types: the 4x2 picture gives width 4 as a texture and
        // height 2 through the sprite's texture.
        Assert.Equal((4, 2), (Resources.Load<Texture2D>("AssetLoad/bg")!.Width, Resources.Load<Sprite>("AssetLoad/bg")!.Texture.Height));
        Assert.Null(Resources.Load<TextAsset>("Texts/Nothing"));
        Assert.Empty(_bed.Logs.Received);
    }

    [Fact]
    public void A_built_in_template_finds_built_in_assets_by_their_path()
    {
        var canvas = SceneObject.Instantiate(Resources.Load<ObjectTemplate>("AssetLoad/AssetLoadCanvas")!);

        Assert.Equal("AssetLoadCanvas(Clone)", canvas.Name);
        Assert.Same(Resources.Load<Sprite>("AssetLoad/bg"), canvas.GetComponent<LinkHolder>()!.Icon);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("AssetLoad\\bg")]
    public void A_path_that_would_leave_the_folder_is_refused(string path)
    {
        Assert.Null(Resources.Load(path));

        Assert.StartsWith($"Resources.Load('{path}') is refused:", Assert.Single(_bed.Logs.OfType(LogType.Error)).Condition);
    }

    [Fact]
    public void A_folder_without_an_index_gives_null_with_one_error_line()
    {
        Resources.Root = Path.Combine(_bed.Folder, "nothing");

        // Asked twice on purpose: both loads give null, yet the log must hold a single error.
        Assert.Null(Resources.Load<TextAsset>("Texts/Messages"));
        Assert.Null(Resources.Load<TextAsset>("Texts/Messages"));

        Assert.Contains("can't be read", Assert.Single(_bed.Logs.OfType(LogType.Error)).Condition);
    }
}
