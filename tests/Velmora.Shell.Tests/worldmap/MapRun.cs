using System.Numerics;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.WorldMap;

/// <summary>
/// A finished start-up with the demo map's package, and the map template "WorldMap" of the bundle "bigmap"
/// made: the camera, the world map over the layout "10002" and its overlay, once the map has opened.
/// </summary>
internal sealed class MapRun : IDisposable
{
    public MapRun(TestPackage? package = null, int width = 1280, int height = 720)
    {
        MapState.Reset();
        Backend = new HeadlessBackend(width, height);
        Shell = new ShellRun(package: package ?? DemoMapContent.Package(), backend: Backend);
        // the start scene's splash is an overlay, drawn over every camera: whoever opens the map takes it down
        SceneObject.Find(StartSplash.ObjectName)?.SetActive(false);
        Root = ResourceManager.Instance!.LoadTemplateAutoInstantiate("bigmap", "WorldMap") ?? throw new InvalidOperationException("no template WorldMap in bundle bigmap");
        Shell.Step(2);
        Map = WorldMapManager.GetInstance() ?? throw new InvalidOperationException("the map scene holds no WorldMapManager");
        // the atlas and the layout decode on workers, so the map opens a few frames later
        Shell.StepUntil(() => Map.IsLoaded, "the map to open");
        // and the views of its first window have had their first frame
        Shell.Step();
        Camera = Map.mainCamera ?? throw new InvalidOperationException("the map found no main camera");
    }

    public ShellRun Shell { get; }

    /// <summary>The map's root object.</summary>
    public SceneObject Root { get; }

    public HeadlessBackend Backend { get; }

    public WorldMapManager Map { get; }

    public Camera Camera { get; }

    public void Step(int frames = 1) => Shell.Step(frames);

    /// <summary>Puts the camera over a point of the map plane at a distance and runs a frame.</summary>
    public void MoveCamera(float x, float y, float z)
    {
        Camera.Transform.Position = new Vector3(x, y, z);
        Step();
    }

    public void Dispose()
    {
        Shell.Dispose();
        MapState.Reset();
    }
}
