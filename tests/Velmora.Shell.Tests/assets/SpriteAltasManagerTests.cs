/*
 * Checks that SpriteAltasManager finds sprites by name in two atlases that are loaded separately.
 * The manager is one shared instance that outlives a test, so Dispose empties both atlas fields;
 * otherwise the null checks before loading could meet atlases left by an earlier test.
 */
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Assets;

public sealed class SpriteAltasManagerTests : IDisposable
{
    private readonly ShellRun _run = new(package: TestPackage.Default()
        .Add("mapaltas.assetbundle", TestBundles.Atlas("mapaltas.assetbundle", "MapAltas", "grass", "sand"))
        .Add("worldmap.assetbundle", TestBundles.Atlas("worldmap.assetbundle", "worldmap", "city", "fort")));

    public void Dispose()
    {
        var atlases = SpriteAltasManager.GetInstance();
        atlases.mapAltas = null;
        atlases.bigMapAltas = null;
        _run.Dispose();
    }

    [Fact]
    public void The_world_map_sprites_come_from_their_atlas_once_it_is_loaded()
    {
        var atlases = SpriteAltasManager.GetInstance();
        Assert.Same(atlases, SpriteAltasManager.GetInstance());
        Assert.Null(atlases.GetMapSprite("grass"));
        Assert.Null(atlases.GetWorldMapSprite("city"));

        atlases.LoadAltas();
        atlases.LoadWorldMapAltas();

        Assert.Equal("grass(Clone)", atlases.GetMapSprite("grass")!.Name);
        Assert.Equal("fort(Clone)", atlases.GetWorldMapSprite("fort")!.Name);
        // Each lookup stays within its own atlas: "city" is loaded, but only in the world map's.
        Assert.Null(atlases.GetMapSprite("city"));
        Assert.Null(atlases.GetWorldMapSprite("grass"));
    }
}
