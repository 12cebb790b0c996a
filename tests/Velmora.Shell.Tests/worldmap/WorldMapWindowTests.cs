using System.Numerics;
using Velmora.Engine;

namespace Velmora.Shell.Tests.WorldMap;

/// <summary>Which tiles the map keeps drawn for a camera: the window's size by zoom, its clamps at the map's edges, and that it covers the screen.</summary>
public sealed class WorldMapWindowTests
{
    private static readonly string s_plain = MapFixture.Layout(MapFixture.Grid());

    [Theory]
    [InlineData(-5f, 7, 13, 5, 34)]
    [InlineData(-10f, 5, 14, 0, 41)]
    public void The_window_around_a_tile_follows_the_zoom(float z, int firstColumn, int lastColumn, int topRow, int bottomRow)
    {
        using var run = new MapRun(MapFixture.Package(s_plain));
        var centre = WorldMapPosUtil.ConvertTilePosToClientMapPos(10, 20);

        run.MoveCamera(centre.X, centre.Y, z);

        Assert.Equal(Window(firstColumn, lastColumn, topRow, bottomRow), run.Map.buildDic.Keys.ToHashSet());
    }

    [Fact]
    public void Near_the_right_edge_column_265_is_never_drawn_and_near_the_bottom_row_1043_is()
    {
        using var run = new MapRun(MapFixture.Package(s_plain));
        var corner = WorldMapPosUtil.ConvertTilePosToClientMapPos(264, 1040);

        run.MoveCamera(corner.X, corner.Y, -10);

        var columns = run.Map.buildDic.Keys.Select(id => WorldMapPosUtil.GetTilePosWithTileID(id).tx).ToHashSet();
        var rows = run.Map.buildDic.Keys.Select(id => WorldMapPosUtil.GetTilePosWithTileID(id).ty).ToHashSet();
        Assert.Equal(264, columns.Max());
        Assert.DoesNotContain(265, columns);
        Assert.Equal(1043, rows.Max());
    }

    public static TheoryData<float, float, float> Cameras()
    {
        var data = new TheoryData<float, float, float>();
        var places = new (float X, float Y)[]
        {
            (266, -261), (0, 0), (530, 0), (0, -522), (530, -522), (266, 0), (266, -522), (0, -261), (530, -261),
            (1.3f, -0.2f), (529.1f, -521.6f), (33.3f, -400.7f), (401.9f, -77.25f),
        };
        foreach (var (x, y) in places)
        {
            foreach (var z in new[] { -4f, -6.5f, -8.99f, -9.01f, -10f, -12f })
                data.Add(x, y, z);
        }
        return data;
    }

    /// <summary>
    /// After the camera arrives, the views are exactly the window's tiles, and every tile whose diamond reaches
    /// into the camera's view (found by going over the whole map) is among them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_drawn_tiles_are_the_window_and_cover_everything_the_camera_sees(float x, float y, float z)
    {
        using var run = new MapRun(MapFixture.Package(s_plain));
        run.MoveCamera(x, y, z);
        run.Step();

        var drawn = run.Map.buildDic.Keys.ToHashSet();
        var (cx, cy) = WorldMapPosUtil.MouseToTile(x, y);
        bool wide = z < MapTileWindow.ZOOM_OUT_Z;
        var expected = Window(cx - (wide ? 5 : 3), cx + (wide ? 5 : 4) - 1, cy - (wide ? 24 : 15), cy + (wide ? 21 : 14));
        Assert.Equal(expected, drawn);
        var (min, max) = VisibleRect(run.Camera);
        var unseen = new List<(int, int)>();
        for (int ty = 0; ty <= MapTileWindow.DRAW_LAST_ROW; ty++)
        {
            for (int tx = 0; tx < MapTileWindow.DRAW_COLUMN_END; tx++)
            {
                if (DiamondMeetsRect(WorldMapPosUtil.ConvertTilePosToClientMapPos(tx, ty), min, max) && !drawn.Contains(WorldMapPosUtil.GetTileID(tx, ty)))
                    unseen.Add((tx, ty));
            }
        }
        Assert.Empty(unseen);
        Assert.All(run.Map.buildDic.Values, v => Assert.True(v.IsActiveAndEnabled && v.spriteRenderer!.IsActiveAndEnabled));
    }

    /// <summary>The tiles of a window clamped to the drawn map, by first and last column and top and bottom row.</summary>
    internal static HashSet<int> Window(int firstColumn, int lastColumn, int topRow, int bottomRow)
    {
        var ids = new HashSet<int>();
        for (int ty = Math.Max(topRow, 0); ty <= Math.Min(bottomRow, MapTileWindow.DRAW_LAST_ROW); ty++)
        {
            for (int tx = Math.Max(firstColumn, 0); tx <= Math.Min(lastColumn, MapTileWindow.DRAW_COLUMN_END - 1); tx++)
                ids.Add(WorldMapPosUtil.GetTileID(tx, ty));
        }
        return ids;
    }

    /// <summary>The part of the map plane (z = 0) the camera shows.</summary>
    private static (Vector2 Min, Vector2 Max) VisibleRect(Camera camera)
    {
        float depth = -camera.Transform.Position.Z;
        var a = camera.ScreenToWorldPoint(new Vector3(0, 0, depth));
        var b = camera.ScreenToWorldPoint(new Vector3(camera.PixelWidth, camera.PixelHeight, depth));
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    /// <summary>Whether a tile's diamond (|dx| + 2|dy| below 1 around its centre) reaches into a rectangle.</summary>
    private static bool DiamondMeetsRect(Vector3 centre, Vector2 min, Vector2 max)
    {
        float nx = Math.Clamp(centre.X, min.X, max.X), ny = Math.Clamp(centre.Y, min.Y, max.Y);
        return MathF.Abs(centre.X - nx) + 2 * MathF.Abs(centre.Y - ny) < 1f;
    }
}
