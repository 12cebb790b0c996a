/*
 * Checks the way from a screen point to a map tile: a ray meets a collider, and the world point it
 * gives is turned into tile coordinates. The tests cover the round trip, a user interface collider
 * in front of the map, and a ray that meets nothing.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Shell.Tests.WorldMap;

/// <summary>Picking tiles with the pointer: rays from the screen into the map's collider, then the tile under the point.</summary>
public sealed class MapPickingTests
{
    [Theory]
    [InlineData(126, 522)]
    [InlineData(124, 520)]
    [InlineData(129, 528)]
    [InlineData(127, 530)]
    public void A_tile_centre_on_the_screen_leads_back_to_that_tile(int tx, int ty)
    {
        using var run = new MapRun();
        var centre = WorldMapPosUtil.ConvertTilePosToClientMapPos(tx, ty);
        // just inside the diamond, off the cell borders
        var screen = run.Camera.WorldToScreenPoint(centre + new Vector3(0.2f, 0.05f, 0));

        var world = WorldMapPosUtil.ConvertScreenPosToWorldPos(screen.X, screen.Y);

        Assert.Equal(centre.X + 0.2f, world.X, 3);
        Assert.Equal(centre.Y + 0.05f, world.Y, 3);
        Assert.Equal((tx, ty), WorldMapPosUtil.MouseToTile(world.X, world.Y));
    }

    [Fact]
    public void The_pointer_finds_the_map_under_it_and_a_user_interface_collider_in_front()
    {
        using var run = new MapRun();
        // This is the middle of the 1280 x 720 screen, so the point hit must lie straight ahead of
        // the camera, at its own x and y.
        run.Shell.Player.Input.ReportMousePosition(new Vector2(640, 360));
        run.Step();

        Assert.Equal("Terrion", WorldMapPosUtil.GetMouseClickObject()?.Name);
        Assert.False(WorldMapPosUtil.IsTouchUI());
        var world = WorldMapPosUtil.ConvertMousePosToWorldPos();
        Assert.Equal(run.Camera.Transform.Position.X, world.X, 2);
        Assert.Equal(run.Camera.Transform.Position.Y, world.Y, 2);

        var panel = new SceneObject("Panel") { Layer = WorldMapPosUtil.UI_LAYER };
        var box = panel.AddComponent<BoxCollider>();
        // The box sits 5 units ahead of the camera, nearer than the map, so the same ray meets it
        // first.
        box.Center = run.Camera.Transform.Position + new Vector3(0, 0, 5);
        box.Size = new Vector3(2, 2, 0.1f);
        run.Step();

        Assert.True(WorldMapPosUtil.IsTouchUI());
        Assert.Same(panel, WorldMapPosUtil.GetMouseClickObject());
    }

    [Fact]
    public void Without_anything_under_the_pointer_the_point_is_the_origin()
    {
        using var run = new MapRun();
        // Switching off the object the pointer would hit leaves the ray without a target.
        run.Root.Transform.Find("Terrion")!.SceneObject.SetActive(false);

        Assert.Equal(Vector3.Zero, WorldMapPosUtil.ConvertScreenPosToWorldPos(640, 360));
        Assert.Null(WorldMapPosUtil.GetMouseClickObject());
    }
}
