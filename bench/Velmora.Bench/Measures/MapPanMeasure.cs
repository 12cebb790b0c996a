using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Bench.Running;
using Velmora.Engine;
using Velmora.Pack;

namespace Velmora.Bench.Measures;

/// <summary>
/// The world map's own work per frame at 1280×720 with 2,000 units and 5,000 objects in the quad tree:
/// window redraw, quad-tree pass, view marking and removal, overlay, and the draw list's build (no GPU),
/// while the camera pans back and forth across the whole map from corner to corner, against the same
/// frames with the camera still halfway along the path (over the middle of the map). One operation is
/// one frame.
/// </summary>
[Measure("map-pan", Operation = "frame")]
public class MapPanMeasure
{
    private const int Frames = 600;
    private const int PanFrames = 2_400;
    private const double FrameSeconds = 1 / 60.0;
    private const int UnitCount = 2_000;
    private const int TreeObjectCount = 5_000;
    private static readonly string[] s_bundles = ["json", "mapaltas", "worldmap", "uibigmap", "bigmapnpc", "bigmapeffect", "bigmap"];

    private string _folder = null!;
    private Player _player = null!;
    private Transform _camera = null!;
    private Vector3 _from;
    private Vector3 _to;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("velmora-bench-map-").FullName;
        Application.PersistentDataPath = Path.Combine(_folder, "persistent");
        Application.DataPath = PackDemoMap(_folder);
        _player = new Player(new HeadlessBackend(1280, 720), new ManualClock());
        new SceneObject(nameof(AssetBundleManager)).AddComponent<AssetBundleManager>();
        new SceneObject(nameof(ResourceManager)).AddComponent<ResourceManager>();
        var root = ResourceManager.Instance!.LoadTemplateAutoInstantiate("bigmap", "WorldMap") ?? throw new InvalidOperationException("no map template");
        _player.Step(FrameSeconds);
        _player.Step(FrameSeconds);
        var map = WorldMapManager.GetInstance() ?? throw new InvalidOperationException("no world map");
        foreach (var unit in Units())
            map.AddUnit(unit);
        FillQuadTree();
        _camera = map.mainCamera!.Transform;
        _from = WorldMapPosUtil.ConvertTilePosToClientMapPos(2, 4) with { Z = -10 };
        _to = WorldMapPosUtil.ConvertTilePosToClientMapPos(262, 1040) with { Z = -10 };
        // one whole pass there and back first: the pools, caches and name texts of every tile are made then;
        // both benchmarks start halfway along the path, where the still one stays
        for (int i = 0; i < 2 * PanFrames + PanFrames / 2; i++)
            Pan();
        _player.Step(FrameSeconds);
        GC.KeepAlive(root);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _player.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void CameraStill()
    {
        for (int i = 0; i < Frames; i++)
            _player.Step(FrameSeconds);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void CameraPanning()
    {
        for (int i = 0; i < Frames; i++)
            Pan();
    }

    /// <summary>One frame with the camera a step further along the diagonal, turning at the corners.</summary>
    private void Pan()
    {
        int step = _frame++ % (2 * PanFrames);
        float t = step < PanFrames ? step / (float)PanFrames : 2f - step / (float)PanFrames;
        _camera.Position = Vector3.Lerp(_from, _to, t);
        _player.Step(FrameSeconds);
    }

    /// <summary>Units of every kind on a spread of tiles: cities, NPCs of the three figures, sites, wonders, forts, ruins.</summary>
    private static IEnumerable<BigMapUnitData> Units()
    {
        for (int i = 0; i < UnitCount; i++)
        {
            // a stride coprime with the map's size spreads the units over every region
            long cell = (i * 92_821L + 17) % (MapTileWindow.DRAW_COLUMN_END * (MapTileWindow.DRAW_LAST_ROW + 1));
            int tx = (int)(cell % MapTileWindow.DRAW_COLUMN_END), ty = (int)(cell / MapTileWindow.DRAW_COLUMN_END);
            int kind = i % 6;
            yield return new BigMapUnitData
            {
                unitType = kind switch { 0 or 1 => 1, 2 => 2, 3 => 3, 4 => 5, _ => 6 },
                tx = tx,
                ty = ty,
                tileID = WorldMapPosUtil.GetTileID(tx, ty),
                level = 1 + i % 5,
                name = "Unit " + i,
                imgString = kind switch { 0 or 1 => "city_" + (1 + i % 5), 3 => "res_farm", 4 => "kingdom_0", _ => "fort_1" },
                animationID = 1001 + i % 3,
                hp_ratio = 0.75f,
                outOfDate = 600,
                isSheld = kind == 1 ? 1 : 0,
                sheldID = 2001,
                tribe_id = kind == 4 ? "3" : "",
                tribe_badge = kind == 4 ? "1_3_5" : "",
            };
        }
    }

    /// <summary>Decorations the scripts would register: empty objects spread over the map's box.</summary>
    private static void FillQuadTree()
    {
        var tree = QuadTreeManager.Instance!.tree!;
        var holder = new SceneObject("Decorations");
        for (int i = 0; i < TreeObjectCount; i++)
        {
            var obj = new SceneObject("decoration");
            obj.Transform.SetParent(holder.Transform, worldPositionStays: false);
            obj.SetActive(false);
            float x = (i * 0.618034f % 1f) * 530f, y = -(i * 0.7548777f % 1f) * 520f;
            tree.InsertObj(new QuadTreddData { id = i, pos = new Vector3(x, y, 0), go = obj, status = SceneObjStatus.OutOfBounds });
        }
    }

    /// <summary>Packs the demo map's bundles and tables from content/ into an installed package; returns its path.</summary>
    private static string PackDemoMap(string folder)
    {
        var sources = FindContent();
        var content = Path.Combine(folder, "content");
        Copy(Path.Combine(sources, "csv"), Path.Combine(content, "csv"));
        foreach (var bundle in s_bundles)
            Copy(Path.Combine(sources, "bundles", bundle), Path.Combine(content, "bundles", bundle));
        return ContentPacker.Pack(content, Path.Combine(folder, "out")).PackagePath;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("no Velmora.slnx above " + AppContext.BaseDirectory);
    }
}
