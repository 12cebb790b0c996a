/*
 * Drives the map's unit calls and compares three things: the records, the views in the scene and
 * the log. A test opens a run with the camera over a chosen tile, reports units through AddUnit,
 * then reads unitDataDic for what is stored, unitDic for what is shown and buildDic for the tile
 * beneath. MoveCamera and Step let the map redraw, so a unit stored off the window gets its view
 * only after one of them. Each run belongs to its test and is disposed with it, while the sprite
 * pool is reached through static calls.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Shell.Tests.WorldMap;

/// <summary>Units on the world map: stored as the scripts report them, shown while their tile is drawn, with their figures, shields, covers and overlay items.</summary>
public sealed class WorldMapUnitTests
{
    /// <summary>
    /// The city and field tiles are diagonal neighbours, so one window holds both: at z = -10 a
    /// camera over (20, 40) keeps columns 15 to 24 and rows 16 to 61 drawn.
    /// </summary>
    private const int CityX = 20, CityY = 40, FieldX = 21, FieldY = 41, HillX = 3, HillY = 4;

    /// <summary>
    /// The third number of an entry is the tile's type, and the cover follows it rather than the
    /// unit: type 2 takes the city cover, type 3 the field cover, whether an NPC or a city stands
    /// there.
    /// </summary>
    private static readonly string s_layout = MapFixture.Layout(MapFixture.Grid(1, (CityX, CityY, 2), (FieldX, FieldY, 3), (HillX, HillY, 5)));

    /// <summary>
    /// Opens a run and centres the camera on a tile, so that tile has its view in buildDic when the
    /// run is returned. The caller must dispose the run. The default z of -10 gives the wide window
    /// of 10 by 46 tiles, clamped at the map's edges.
    /// </summary>
    private static MapRun RunAt(int tx, int ty, float z = -10)
    {
        var run = new MapRun(MapFixture.Package(s_layout));
        var centre = WorldMapPosUtil.ConvertTilePosToClientMapPos(tx, ty);
        run.MoveCamera(centre.X, centre.Y, z);
        return run;
    }

    /// <summary>
    /// Ids count 266 columns to a row, so the city tile (20, 40) is 40 * 266 + 20 = 10660.
    /// </summary>
    private static int Id(int tx, int ty) => WorldMapPosUtil.GetTileID(tx, ty);

    [Fact]
    public void A_tile_is_placed_a_unit_right_of_its_cell_corner_and_its_shift_lower()
    {
        using var run = RunAt(HillX, HillY);

        var view = run.Map.buildDic[Id(HillX, HillY)];

        // The corner of cell (3, 4) is (6, -2); one unit right and this tile's shift of 0.25 down
        // give (7, -2.25).
        Assert.Equal(new Vector3(7, -2.25f, 0), view.Transform.LocalPosition);
        // The row is the sorting order, so a tile lower on the screen is drawn over the one behind
        // it.
        Assert.Equal(HillY, view.spriteRenderer!.SortingOrder);
        Assert.Equal("tile_hills_1", view.spriteRenderer.Sprite!.Name);
        Assert.Equal("terrion_3:4", view.SceneObject.Name);
    }

    [Fact]
    public void A_unit_reported_off_the_window_is_kept_and_appears_when_the_camera_brings_its_tile_in()
    {
        // The camera starts some 180 columns and 860 rows away, so the city tile is far outside
        // the window when the unit is reported.
        using var run = RunAt(200, 900);
        var data = DemoUnits.Unit(1, CityX, CityY, 3, "city_3", name: "Far");

        // A null result here means only that there is no view yet; the record is kept, as the next
        // check shows.
        Assert.Null(run.Map.AddUnit(data));
        Assert.Same(data, run.Map.unitDataDic[Id(CityX, CityY)]);
        Assert.False(run.Map.unitDic.ContainsKey(Id(CityX, CityY)));

        var centre = WorldMapPosUtil.ConvertTilePosToClientMapPos(CityX, CityY);
        run.MoveCamera(centre.X, centre.Y, -10);

        var view = run.Map.GetUnitView(Id(CityX, CityY));
        Assert.NotNull(view);
        Assert.Equal("city_3", view.spriteRenderer!.Sprite!.Name);
        Assert.Equal(UnitView.CitySortingOrder, view.spriteRenderer.SortingOrder);
        Assert.NotNull(run.Map.GetUIItemForTileId(Id(CityX, CityY)));
    }

    /// <summary>
    /// The lift is added to the tile centre's y: for (22, 40) the centre is (45, -20.5), so types 1
    /// and 6 stand at y = -20.2.
    /// </summary>
    [Theory]
    [InlineData(1, 0.3f, true)]
    [InlineData(6, 0.3f, true)]
    [InlineData(3, 0f, true)]
    [InlineData(5, 0f, true)]
    [InlineData(4, 0f, false)]
    public void Player_cities_and_type_6_stand_higher_and_type_4_has_no_overlay_item(int type, float lift, bool hasItem)
    {
        using var run = RunAt(CityX + 2, CityY);

        var view = run.Map.AddUnit(DemoUnits.Unit(type, CityX + 2, CityY, 1, "fort_1"));

        Assert.NotNull(view);
        Assert.Equal(WorldMapPosUtil.ConvertTilePosToClientMapPos(CityX + 2, CityY) + new Vector3(0, lift, 0), view.Transform.LocalPosition);
        Assert.Equal(hasItem, run.Map.GetUIItemForTileId(Id(CityX + 2, CityY)) is not null);
    }

    [Fact]
    public void An_npc_on_a_field_tile_plays_idle_covers_the_tile_and_leaving_restores_it()
    {
        using var run = RunAt(FieldX, FieldY);
        // The tile's view is held from before the unit arrives, so the later checks see the same
        // object covered and then restored.
        var tile = run.Map.buildDic[Id(FieldX, FieldY)];

        var view = run.Map.AddUnit(DemoUnits.Unit(2, FieldX, FieldY, 5, animation: 1001, name: "Raiders"));
        run.Step();

        var figure = view!.NpcFigure;
        Assert.NotNull(figure);
        var animation = figure.GetComponent<SpriteFrameAnimation>()!;
        Assert.Equal("barbarian_idle", animation.mPrefixName);
        Assert.Equal(UnitView.FigureSortingOrder, figure.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(BuildView.FieldCoverSprite, tile.spriteRenderer!.Sprite!.Name);
        Assert.Equal(WorldMapPosUtil.ConvertTilePosToClientMapPos(FieldX, FieldY), tile.Transform.LocalPosition);

        // The action changes the clip on the figure already shown, so the component fetched above
        // reports the new prefix.
        run.Map.UpdateNPCAction(Id(FieldX, FieldY), ActionState.ACTION_ATK);
        Assert.Equal("barbarian_atk", animation.mPrefixName);
        // A fresh report with the same coordinates and an hp_ratio of 0 is enough to switch the
        // figure to its dying clip.
        var dying = DemoUnits.Unit(2, FieldX, FieldY, 5, animation: 1001);
        dying.hp_ratio = 0;
        run.Map.UpdateNpcUnit(dying);
        Assert.Equal("barbarian_die", animation.mPrefixName);

        // Despite its name, this call takes the map's own id (266 columns), not the 256-column
        // script id.
        run.Map.RemoveUnitByLua(Id(FieldX, FieldY));

        Assert.Equal("tile_grass_2", tile.spriteRenderer.Sprite!.Name);
        // The cover sat on the centre (44, -21); uncovered, the tile returns to (44, -20.5), its
        // corner (43, -20.5) plus one unit right.
        Assert.Equal(WorldMapPosUtil.ConvertTilePosToClientMapPosByGenerate(FieldX, FieldY) + new Vector3(1, 0, 0), tile.Transform.LocalPosition);
        Assert.False(run.Map.unitDataDic.ContainsKey(Id(FieldX, FieldY)));
        Assert.Null(run.Map.GetUIItemForTileId(Id(FieldX, FieldY)));
        Assert.False(figure.ActiveSelf);
    }

    /// <summary>A unit made with its tile in one redraw covers the tile at once, though the unit comes first.</summary>
    [Fact]
    public void A_city_that_arrives_with_its_tile_covers_it_in_the_same_frame()
    {
        using var run = RunAt(200, 900);
        run.Map.AddUnit(DemoUnits.Unit(1, CityX, CityY, 2, "city_2"));
        var centre = WorldMapPosUtil.ConvertTilePosToClientMapPos(CityX, CityY);

        // No Step follows, so the cover must already be in place when this one camera move is
        // done.
        run.MoveCamera(centre.X, centre.Y, -10);

        Assert.Equal(BuildView.CityCoverSprite, run.Map.buildDic[Id(CityX, CityY)].spriteRenderer!.Sprite!.Name);
    }

    [Fact]
    public void A_second_report_for_an_occupied_tile_keeps_the_first_unit_and_says_so()
    {
        using var run = RunAt(CityX, CityY);
        var first = DemoUnits.Unit(1, CityX, CityY, 2, "city_2", name: "First");
        var view = run.Map.AddUnit(first);

        // The second call returns the existing view, and neither its data nor its sprite replaces
        // the first.
        var again = run.Map.AddUnit(DemoUnits.Unit(1, CityX, CityY, 4, "city_4", name: "Second"));

        Assert.Same(view, again);
        Assert.Same(first, run.Map.unitDataDic[Id(CityX, CityY)]);
        Assert.Equal("city_2", view!.spriteRenderer!.Sprite!.Name);
        Assert.Single(UnitViewsOn(run, Id(CityX, CityY)));
        Assert.Contains(run.Shell.Logs.Shell, l => l.Contains("holds a unit already"));
    }

    /// <summary>
    /// The last valid column is 264 and the last row 1043. A column out of range would otherwise
    /// share another tile's id: (-1, 10) gives 2659, which is also (265, 9), and (300, 10) gives
    /// 2960, which is also (34, 11).
    /// </summary>
    [Theory]
    [InlineData(-1, 10)]
    [InlineData(265, 10)]
    [InlineData(300, 10)]
    [InlineData(10, 1044)]
    [InlineData(10, -2)]
    public void A_unit_reported_outside_the_map_is_refused_with_a_log_line(int tx, int ty)
    {
        using var run = RunAt(CityX, CityY);

        var view = run.Map.AddUnit(DemoUnits.Unit(1, tx, ty, 2, "city_2"));
        run.Step();

        Assert.Null(view);
        Assert.Empty(run.Map.unitDataDic);
        Assert.Contains(run.Shell.Logs.Shell, l => l.Contains("outside the map"));
    }

    [Fact]
    public void A_unit_whose_id_disagrees_with_its_coordinates_is_kept_under_the_coordinates_id()
    {
        using var run = RunAt(CityX, CityY);
        var data = DemoUnits.Unit(1, CityX, CityY, 2, "city_2");
        // The script id of (20, 40) is 40 * 256 + 20 = 10260, which the map's own numbering reads
        // as (152, 38).
        data.tileID = WorldMapPosUtil.GetTileIDByLua(CityX, CityY);

        Assert.NotNull(run.Map.AddUnit(data));

        // AddUnit corrects the id in the caller's own object, so the record and its key agree.
        Assert.Equal(Id(CityX, CityY), data.tileID);
        Assert.Contains(run.Shell.Logs.Shell, l => l.Contains("is not the map's id"));
    }

    [Fact]
    public void A_shield_is_shown_once_however_often_it_is_added_and_goes_back_to_its_pool()
    {
        using var run = RunAt(CityX, CityY);
        var view = run.Map.AddUnit(DemoUnits.Unit(1, CityX, CityY, 3, "city_3"))!;

        run.Map.AddSheld(Id(CityX, CityY), 2001);
        // Kept in a local because SheldObject is null after removal, while the pooled object still
        // has to be checked.
        var shield = view.SheldObject;
        run.Map.AddSheld(Id(CityX, CityY), 2001);

        Assert.NotNull(shield);
        Assert.Same(shield, view.SheldObject);
        // Only active children count, so a second shield laid over the first would fail here.
        Assert.Single(view.SceneObject.Transform.Children, c => c.SceneObject.ActiveSelf);
        Assert.Equal(1, run.Map.unitDataDic[Id(CityX, CityY)].isSheld);

        run.Map.RemoveSheld(Id(CityX, CityY));

        Assert.Null(view.SheldObject);
        Assert.False(shield.ActiveSelf);
        Assert.Equal(0, run.Map.unitDataDic[Id(CityX, CityY)].isSheld);
        Assert.Same(shield, GOPoolManager.GetIdleUnitSprite(2001));
    }

    [Fact]
    public void An_unknown_animation_id_shows_no_figure_and_is_reported_once()
    {
        using var run = RunAt(CityX, CityY);

        var view = run.Map.AddUnit(DemoUnits.Unit(2, CityX, CityY, 3, animation: 4242, name: "Ghosts"));
        // A second unit with the same unknown id, and three more frames, give the log line every
        // chance to repeat.
        run.Map.AddUnit(DemoUnits.Unit(2, CityX + 1, CityY, 3, animation: 4242, name: "More ghosts"));
        run.Step(3);

        Assert.NotNull(view);
        Assert.Null(view.NpcFigure);
        Assert.Single(run.Shell.Logs.Shell, l => l.Contains("no animation 4242"));
        Assert.DoesNotContain(run.Shell.Logs.All, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void Clearing_takes_every_unit_view_down_and_the_next_frame_redraws_where_the_camera_stands()
    {
        using var run = RunAt(CityX, CityY);
        run.Map.AddUnit(DemoUnits.Unit(1, CityX, CityY, 3, "city_3"));
        run.Map.AddUnit(DemoUnits.Unit(2, FieldX, FieldY, 3, animation: 1001));
        var tile = run.Map.buildDic[Id(FieldX, FieldY)];

        run.Map.Clear();
        // Reported between Clear and the next frame, this unit must survive the redraw, while the
        // two reported before Clear must not.
        run.Map.AddUnit(DemoUnits.Unit(1, FieldX, FieldY, 4, "city_4"));
        // Clear resets the remembered camera position, and the next frame sets it again although
        // the camera itself has not moved.
        Assert.Equal(Vector3.Zero, run.Map.baseCameraPos);
        run.Step();

        Assert.Equal(run.Camera.Transform.Position, run.Map.baseCameraPos);
        Assert.Empty(UnitViewsOn(run, Id(CityX, CityY)));
        var views = UnitViewsOn(run, Id(FieldX, FieldY));
        Assert.Single(views);
        Assert.Same(run.Map.unitDic[Id(FieldX, FieldY)], views[0]);
        Assert.Equal(BuildView.FieldCoverSprite, tile.spriteRenderer!.Sprite!.Name);
        // One overlay item is left, the new city's; those of the two cleared units are gone.
        Assert.Single(run.Map.uiView!.itemList);
    }

    /// <summary>The live unit views standing on a tile, found in the scene rather than in the map's records.</summary>
    internal static List<UnitView> UnitViewsOn(MapRun run, int tileID)
    {
        var views = new List<UnitView>();
        run.Map.SpriteParent.SceneObject.GetComponentsInChildren(views);
        // Idle sprite objects stay under the same parent but disabled, so the active check keeps
        // pooled views out. A view without data compares unequal to any id.
        return views.Where(v => v.IsActiveAndEnabled && v.unitData?.tileID == tileID).ToList();
    }
}
