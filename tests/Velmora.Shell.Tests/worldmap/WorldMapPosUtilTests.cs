using System.Numerics;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.WorldMap;

public sealed class WorldMapPosUtilTests
{
    private const int DrawnColumns = MapTileWindow.DRAW_COLUMN_END;
    private const int DrawnRows = MapTileWindow.DRAW_LAST_ROW + 1;

    // points inside a diamond (offsets from its centre, in its own units) that keep off every cell border
    // however the tile's centre falls: x never a multiple of 2, y never a multiple of 0.5
    private static readonly Vector2[] s_inside =
    [
        new(0.3f, 0.1f), new(-0.3f, 0.1f), new(0.3f, -0.1f), new(-0.3f, -0.1f),
        new(0.7f, 0.07f), new(-0.7f, -0.07f), new(0.1f, 0.37f), new(-0.1f, -0.37f),
        new(0.45f, 0.2f), new(-0.45f, -0.2f), new(0.9f, 0.02f), new(-0.05f, 0.45f),
    ];

    public WorldMapPosUtilTests() => WorldMapPosUtil.Init();

    [Theory]
    [InlineData(0, 0, 1f, -0.5f)]
    [InlineData(0, 1, 2f, -1f)]
    [InlineData(3, 4, 7f, -2.5f)]
    [InlineData(264, 1043, 530f, -522f)]
    public void A_tile_centre_is_its_diamond_centre(int tx, int ty, float x, float y) =>
        Assert.Equal(new Vector3(x, y, 0), WorldMapPosUtil.ConvertTilePosToClientMapPos(tx, ty));

    [Theory]
    [InlineData(1.0f, -0.5f, 0, 0)]
    [InlineData(2.1f, -1.05f, 0, 1)]
    [InlineData(3.9f, -1.95f, 1, 3)]
    [InlineData(5.0f, -1.5f, 2, 2)]
    public void A_point_inside_a_diamond_picks_its_tile(float x, float y, int tx, int ty) =>
        Assert.Equal((tx, ty), WorldMapPosUtil.MouseToTile(x, y));

    /// <summary>On cell borders the quadrant rules decide as written, even for a point inside another diamond.</summary>
    [Theory]
    [InlineData(2f, -1f, 1, 2)]      // the centre of (0, 1): upper-left quadrant, on a triangle corner
    [InlineData(4f, -0.25f, 2, 0)]   // on a triangle's edge: not inside it
    [InlineData(3f, -0.5f, 1, 0)]    // u = 1, v = -0.5: lower-left wins over upper-left
    [InlineData(2.5f, -1f, 1, 2)]    // inside (0, 1)'s diamond, but on the top edge of a cell
    [InlineData(3.5f, -1.5f, 1, 3)]  // right half exactly on v = -0.5 gives the cell's own pair
    public void On_cell_borders_the_quadrant_rules_hold_literally(float x, float y, int tx, int ty) =>
        Assert.Equal((tx, ty), WorldMapPosUtil.MouseToTile(x, y));

    [Fact]
    public void Every_drawn_tile_is_picked_by_the_points_inside_its_diamond()
    {
        var wrong = new List<string>();
        for (int ty = 0; ty < DrawnRows; ty++)
        {
            for (int tx = 0; tx < DrawnColumns; tx++)
            {
                var centre = WorldMapPosUtil.ConvertTilePosToClientMapPos(tx, ty);
                foreach (var offset in s_inside)
                {
                    float x = centre.X + offset.X, y = centre.Y + offset.Y;
                    var picked = WorldMapPosUtil.MouseToTile(x, y);
                    if (picked != (tx, ty) && wrong.Count < 10)
                        wrong.Add($"({x}, {y}) in ({tx}, {ty}) picked {picked}");
                }
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Every_drawn_tile_converts_between_coordinates_positions_and_ids_and_back()
    {
        var ids = new HashSet<int>();
        for (int ty = 0; ty < DrawnRows; ty++)
        {
            for (int tx = 0; tx < DrawnColumns; tx++)
            {
                int id = WorldMapPosUtil.GetTileID(tx, ty);
                Assert.True(ids.Add(id));
                Assert.Equal((tx, ty), WorldMapPosUtil.GetTilePosWithTileID(id));
                var corner = WorldMapPosUtil.ConvertTilePosToClientMapPosByGenerate(tx, ty);
                Assert.Equal(new Vector3(tx, ty, 0), WorldMapPosUtil.ConvertClientMapPosToTilePos((int)corner.X, corner.Y));
                var centre = WorldMapPosUtil.ConvertTilePosToClientMapPos(tx, ty);
                Assert.Equal(corner + new Vector3(1, -0.5f, 0), centre);
                // an even row's centre lies off the borders and picks the tile; an odd row's lies on a border
                // and, by the rules, picks the tile below to the right
                var expected = (ty & 1) == 0 ? (tx, ty) : (tx + 1, ty + 1);
                Assert.Equal(expected, WorldMapPosUtil.MouseToTile(centre.X, centre.Y));
            }
        }
    }

    [Fact]
    public void Ids_of_the_map_and_of_the_scripts_use_their_own_column_counts()
    {
        Assert.Equal(542, WorldMapPosUtil.GetTileID(10, 2));
        Assert.Equal((10, 2), WorldMapPosUtil.GetTilePosWithTileID(542));
        Assert.Equal(522, WorldMapPosUtil.GetTileIDByLua(10, 2));
        Assert.Equal((10, 2), WorldMapPosUtil.GetTilsPosWithTileIDByLua(522));
    }

    [Fact]
    public void Every_script_id_names_one_tile_and_leads_back_to_it()
    {
        var ids = new HashSet<int>();
        for (int ty = 0; ty < DrawnRows; ty++)
        {
            for (int tx = 0; tx < WorldMapPosUtil.LUA_COLUMNS; tx++)
            {
                int id = WorldMapPosUtil.GetTileIDByLua(tx, ty);
                Assert.True(ids.Add(id), $"({tx}, {ty}) shares id {id}");
                Assert.Equal((tx, ty), WorldMapPosUtil.GetTilsPosWithTileIDByLua(id));
            }
        }
    }

    /// <summary>Column 256 would get the id of the next row's column 0: such columns get no script id at all.</summary>
    [Theory]
    [InlineData(256, 0)]
    [InlineData(260, 7)]
    [InlineData(264, 1043)]
    [InlineData(-1, 3)]
    public void A_column_the_script_ids_cannot_hold_gets_no_id_and_a_log_line(int tx, int ty)
    {
        using var logs = new LogCapture();

        Assert.Equal(-1, WorldMapPosUtil.GetTileIDByLua(tx, ty));

        Assert.Contains(logs.Shell, l => l.Contains("GetTileIDByLua") && l.Contains($"column {tx} "));
    }

    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(-5f, "00:00:00")]
    [InlineData(59.9f, "00:00:59")]
    [InlineData(3725.5f, "01:02:05")]
    [InlineData(90061f, "01:01:01")]
    [InlineData(36000f + 600f + 10f, "10:10:10")]
    [InlineData(86400f * 3 + 5f, "00:00:05")]
    public void Countdowns_read_hours_minutes_seconds_with_days_dropped(float seconds, string text) =>
        Assert.Equal(text, WorldMapPosUtil.StringFormatLeftTime2(seconds));

    [Theory]
    [InlineData(3.14159f, 2, 3.14f)]
    [InlineData(2.999f, 1, 2.9f)]
    [InlineData(7.5f, 0, 7f)]
    public void A_decimal_is_cut_down_to_its_places(float value, int places, float expected) =>
        Assert.Equal(expected, WorldMapPosUtil.GetPreciseDecimal(value, places), 4);
}
