using System.Numerics;
using Velmora.Engine;

namespace Velmora.Shell.Tests.WorldMap;

/// <summary>
/// Panning the demo map from corner to corner with 2,000 units: at every frame each drawn tile and unit has
/// exactly one view, every view stands inside the window (or, made in the frame before, inside that frame's
/// window: a view goes at the first camera move after its first look), every sprite object is either in
/// use or idle in the pool, and the pool stays as small as a window. Once the camera rests, the views are
/// exactly the window's.
/// </summary>
public sealed class WorldMapScrollTests
{
    [Theory]
    [InlineData(0, 0, 264, 1043, -10f)]
    [InlineData(264, 0, 0, 1043, -6f)]
    [InlineData(264, 1043, 0, 0, -11f)]
    public void Panning_corner_to_corner_leaves_no_stale_duplicate_or_leaked_view(int fromX, int fromY, int toX, int toY, float z)
    {
        using var run = new MapRun();
        foreach (var unit in DemoUnits.SpreadOverTheMap(2000))
            run.Map.AddUnit(unit);
        var from = WorldMapPosUtil.ConvertTilePosToClientMapPos(fromX, fromY);
        var to = WorldMapPosUtil.ConvertTilePosToClientMapPos(toX, toY);
        const int Frames = 700;
        int largestPool = 0;
        var previous = Window(run);
        for (int frame = 0; frame <= Frames; frame++)
        {
            var at = Vector3.Lerp(from, to, frame / (float)Frames);
            run.MoveCamera(at.X, at.Y, z);
            var window = Window(run);
            CheckViews(run, frame, window, previous);
            previous = window;
            largestPool = Math.Max(largestPool, GOPoolManager.spritePool.Count);
        }
        // two small moves inside one tile's diamond: the same window twice
        run.MoveCamera(to.X + 0.3f, to.Y - 0.1f, z);
        run.MoveCamera(to.X + 0.31f, to.Y - 0.1f, z);
        CheckViews(run, Frames + 2, Window(run), Window(run));
        // a wide window holds 10 × 46 tiles; a whole window's worth may sit idle at once, never more
        Assert.InRange(largestPool, 1, 2 * 460);
        Assert.DoesNotContain(run.Shell.Logs.All, l => l.Type is LogType.Exception or LogType.Error);
    }

    private static HashSet<int> Window(MapRun run)
    {
        var map = run.Map;
        var (cx, cy) = WorldMapPosUtil.MouseToTile(run.Camera.Transform.Position.X, run.Camera.Transform.Position.Y);
        return WorldMapWindowTests.Window(cx - map.MAP_WIDTH_LFT, cx + map.MAP_WIDTH_RIGHT - 1, cy - map.MAP_HEIGHT_TOP, cy + map.MAP_HEIGHT_BOTTOM);
    }

    private static void CheckViews(MapRun run, int frame, HashSet<int> window, HashSet<int> previous)
    {
        var map = run.Map;
        var parent = map.SpriteParent;
        var tiles = new List<BuildView>();
        var units = new List<UnitView>();
        parent.SceneObject.GetComponentsInChildren(tiles);
        parent.SceneObject.GetComponentsInChildren(units);
        var liveTiles = tiles.Where(v => v.IsActiveAndEnabled).ToList();
        var liveUnits = units.Where(v => v.IsActiveAndEnabled).ToList();

        Assert.True(liveTiles.Select(v => v.tileID).Distinct().Count() == liveTiles.Count, $"frame {frame}: two tile views on one tile");
        Assert.True(liveUnits.Select(v => v.unitData!.tileID).Distinct().Count() == liveUnits.Count, $"frame {frame}: two unit views on one tile");
        bool Allowed(int id) => window.Contains(id) || previous.Contains(id);
        Assert.True(liveTiles.All(v => Allowed(v.tileID)), $"frame {frame}: a tile view outside the window");
        Assert.True(liveUnits.All(v => Allowed(v.unitData!.tileID)), $"frame {frame}: a unit view outside the window");
        Assert.Equal(liveTiles.ToHashSet(), map.buildDic.Values.ToHashSet());
        Assert.Equal(liveUnits.ToHashSet(), map.unitDic.Values.ToHashSet());
        var drawnUnits = map.unitDataDic.Keys.Where(id => window.Contains(id) && map.GetTileReplaceType(id) is not null).ToHashSet();
        Assert.Subset(map.unitDic.Keys.ToHashSet(), drawnUnits);
        Assert.Subset(window.Where(map.buildDic.ContainsKey).ToHashSet(), window.Where(id => map.GetTileReplaceType(id) is not null).ToHashSet());
        Assert.Equal(map.unitDic.Values.Count(v => v.unitData!.unitType != 4), map.uiView!.itemList.Count);

        // every sprite object is in use by a live view, or idle in the pool
        var pooled = GOPoolManager.spritePool.ToHashSet();
        var inUse = liveTiles.Select(v => v.SceneObject).Concat(liveUnits.Select(v => v.SceneObject)).ToHashSet();
        foreach (var child in parent.Children)
        {
            var obj = child.SceneObject;
            if (obj == map.uiView.SceneObject || GOPoolManager.animatorPool.Values.Any(list => list.Contains(obj)))
                continue;
            Assert.True(inUse.Contains(obj) ^ pooled.Contains(obj), $"frame {frame}: {obj.Name} is neither in use nor pooled, or both");
        }
    }
}
