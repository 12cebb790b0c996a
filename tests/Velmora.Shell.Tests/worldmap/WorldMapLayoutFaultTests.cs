/*
 * Feeds the map broken layouts and checks two things each time: which tiles end up in buildDic,
 * and that the shell log holds a single line naming the fault. Run builds the map from the given
 * layout and moves the camera around tile 10, 20, and AssertFramesRan then confirms that frames
 * were drawn without a logged exception. The faulty cells therefore have to lie near that tile.
 */
using Velmora.Engine;

namespace Velmora.Shell.Tests.WorldMap;

/// <summary>A broken layout or table is reported in one clear line; the map draws what it can and no frame fails.</summary>
public sealed class WorldMapLayoutFaultTests
{
    private static MapRun Run(string layout, string tileTable = MapFixture.TileTable)
    {
        var run = new MapRun(MapFixture.Package(layout, tileTable));
        var centre = WorldMapPosUtil.ConvertTilePosToClientMapPos(10, 20);
        run.MoveCamera(centre.X, centre.Y, -10);
        run.Map.AddUnit(DemoUnits.Unit(1, 10, 20, 2, "city_2"));
        // The second move brings in tiles that were not in the first view, so a fault that only
        // shows while scrolling is met as well.
        run.MoveCamera(centre.X + 4, centre.Y - 3, -10);
        return run;
    }

    private static void AssertFramesRan(MapRun run)
    {
        Assert.DoesNotContain(run.Shell.Logs.All, l => l.Type == LogType.Exception);
        // Without a presented frame the check for exceptions would pass on a map that never ran.
        Assert.True(run.Backend.FramesPresented > 0);
    }

    [Fact]
    public void A_layout_without_layers_draws_no_tiles_and_says_why()
    {
        using var run = Run(MapFixture.Layout(null));

        Assert.Empty(run.Map.buildDic);
        Assert.Single(run.Shell.Logs.Shell, l => l.Contains("layout 10002 has no layers"));
        AssertFramesRan(run);
    }

    [Fact]
    public void A_layout_that_is_no_json_draws_no_tiles_and_says_why()
    {
        // The text breaks off inside the layers array, so the parser fails at the end of input.
        using var run = Run("{\"width\": 266, \"layers\": [");

        Assert.Empty(run.Map.buildDic);
        Assert.Single(run.Shell.Logs.Shell, l => l.Contains("JsonParser: 10002 is no map layout"));
        AssertFramesRan(run);
    }

    [Fact]
    public void A_short_data_array_draws_the_cells_it_has_and_says_how_many_are_missing()
    {
        // 5861 cells: 22 full rows of 266 and 9 cells of the next. The data ends just below the
        // camera's tile row 20, so the view covers both present and missing cells. A full grid has
        // 266 × 1044 = 277704.
        var data = MapFixture.Grid()[..(266 * 22 + 9)];

        using var run = Run(MapFixture.Layout(data));

        var rows = run.Map.buildDic.Keys.Select(id => WorldMapPosUtil.GetTilePosWithTileID(id)).ToList();
        Assert.NotEmpty(rows);
        Assert.All(rows, p => Assert.True(WorldMapPosUtil.GetTileID(p.tx, p.ty) < data.Length));
        Assert.Single(run.Shell.Logs.Shell, l => l.Contains($"layer 0 holds {data.Length} cells, the grid needs 277704"));
        AssertFramesRan(run);
    }

    [Fact]
    public void Tile_values_missing_from_the_table_are_named_once_and_left_undrawn()
    {
        // Value 77 is set on two cells and 99 on one, matching the counts in the single log line.
        var data = MapFixture.Grid(1, (11, 20, 77), (12, 21, 77), (9, 22, 99));

        using var run = Run(MapFixture.Layout(data));

        Assert.DoesNotContain(WorldMapPosUtil.GetTileID(11, 20), run.Map.buildDic.Keys);
        Assert.DoesNotContain(WorldMapPosUtil.GetTileID(9, 22), run.Map.buildDic.Keys);
        Assert.Contains(WorldMapPosUtil.GetTileID(10, 20), run.Map.buildDic.Keys);
        Assert.Single(run.Shell.Logs.Shell, l => l.Contains("without a row in BigMapTileConfig1.csv, not drawn: 77 (2 cells), 99 (1 cells)"));
        AssertFramesRan(run);
    }

    [Fact]
    public void A_layout_of_another_width_is_read_on_the_map_grid_after_a_warning()
    {
        // Only the declared size is wrong; the cells are the usual grid. 200 × 1389 is 277800, no
        // fewer than the 277704 needed.
        using var run = Run(MapFixture.Layout(MapFixture.Grid(), width: 200, height: 1389));

        Assert.NotEmpty(run.Map.buildDic);
        Assert.Single(run.Shell.Logs.Shell, l => l.Contains("is 200 columns wide; the map reads its cells as 266 columns"));
        AssertFramesRan(run);
    }

    [Fact]
    public void Table_rows_keep_the_first_line_of_an_id_and_skip_animation_lines_without_one()
    {
        using var run = Run(MapFixture.Layout(MapFixture.Grid()));

        Assert.Equal("tile_grass_2", run.Map.tileConfigDic[3].tileImg);
        Assert.Equal(8, run.Map.tileConfigDic[3].replaceType);
        Assert.Equal(0.25f, run.Map.tileConfigDic[5].hOffset);
        Assert.Equal(200, run.Map.tileConfigDic[5].width);
        // The keys are sorted before comparing, since a dictionary promises no order.
        Assert.Equal([1001, 2001], run.Map.animationConfigDic.Keys.Order());
        Assert.Equal("bigmapeffect", run.Map.GetAnimationConfigData(2001)!.boundleName);
    }
}
