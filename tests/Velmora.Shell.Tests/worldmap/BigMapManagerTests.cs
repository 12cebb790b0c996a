/*
 * Runs the simple map in place of the world map, with a camera of its own, and checks which tiles
 * it holds before and after that camera moves.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Shell.Tests.WorldMap;

/// <summary>The simple map: its window drawn as the world map's, every tile the world-map atlas's one sprite, on the shared pools.</summary>
public sealed class BigMapManagerTests
{
    [Fact]
    public void The_simple_map_draws_its_window_of_one_sprite_and_gives_its_objects_back_to_the_shared_pool()
    {
        using var run = new MapRun(MapFixture.Package(MapFixture.Layout(MapFixture.Grid())));
        // The run's own map is switched off so that the simple map works with the camera made
        // below.
        run.Root.SetActive(false);
        var holder = new SceneObject("BigMap");
        var camera = new SceneObject("BigMapCamera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = false;
        camera.FieldOfView = 34;
        var centre = WorldMapPosUtil.ConvertTilePosToClientMapPos(10, 20);
        camera.Transform.Position = new Vector3(centre.X, centre.Y, -5);
        var map = holder.AddComponent<BigMapManager>();
        run.Step(2);

        // 5 and 34 match the camera's distance and field of view set above; change them together.
        Assert.Equal(WorldMapWindowTests.Window(7, 13, 5, 34), map.buildDic.Keys.ToHashSet());
        var view = map.buildDic[WorldMapPosUtil.GetTileID(10, 20)];
        Assert.Equal(BigMapManager.TileSpriteName, view.spriteRenderer!.Sprite!.Name);
        Assert.Equal(20, view.spriteRenderer.SortingOrder);
        Assert.Equal(centre, view.Transform.LocalPosition);
        Assert.Equal("terrion_10:20", view.SceneObject.Name);

        camera.Transform.Position = new Vector3(centre.X + 40, centre.Y, -5);
        run.Step(2);

        // Moving 40 units takes the tile out of the window. Its object may wait in the pool or
        // already serve another tile, so both places are searched.
        Assert.DoesNotContain(WorldMapPosUtil.GetTileID(10, 20), map.buildDic.Keys);
        Assert.Contains(view.SceneObject, GOPoolManager.spritePool.Concat(map.buildDic.Values.Select(v => v.SceneObject)));
        Assert.All(map.buildDic.Values, v => Assert.True(v.IsActiveAndEnabled));
    }
}
