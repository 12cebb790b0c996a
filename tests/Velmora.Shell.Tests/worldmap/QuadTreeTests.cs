/*
 * Checks which scene objects the map switches on for a camera position. Most tests put
 * QuadTreddData into a QuadTree, let TriggerMove test the tree against the camera, call
 * MakeOutOfBoundObjs and then read loadedObjectList from the shared QuadGOVisibleManager. The
 * expected set is worked out separately, by Cell from the map's box and by Sees from the camera
 * matrices, so an error in the tree cannot hide in the expectation. The manager test goes through
 * QuadTreeManager and player frames instead, because the switch-off depends on time. The visible
 * list is static, hence the reset on both sides of each test.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Shell.Tests.WorldMap;

/// <summary>Objects of the map switched on while the camera can see them: the tree against a cell-by-cell search, the camera test, and the 2-second switch-off.</summary>
public sealed class QuadTreeTests : IDisposable
{
    /// <summary>
    /// Centre and size, so x runs from 0 to 532, y from -522 to 0 and z from -10 to 10. Map rows go
    /// down into negative y.
    /// </summary>
    private static readonly Bounds s_map = new(new Vector3(266, -261, 0), new Vector3(532, 522, 20));
    private readonly Player _player = new(new HeadlessBackend(1280, 720), new ManualClock());
    private readonly Camera _camera;

    public QuadTreeTests()
    {
        // Objects left on by an earlier test would be counted in loadedObjectList, so the lists
        // are emptied before anything is inserted.
        MapState.Reset();
        var obj = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        _camera = obj.AddComponent<Camera>();
        _camera.Orthographic = false;
        _camera.FieldOfView = 34;
        _camera.FarClipPlane = 60;
    }

    public void Dispose()
    {
        _player.Dispose();
        MapState.Reset();
    }

    /// <summary>
    /// An orthographicSize of 0 selects the perspective camera with its 34 degree field of view; a
    /// positive value switches to orthographic with that size.
    /// </summary>
    private void Place(float x, float y, float z, float orthographicSize = 0)
    {
        _camera.Orthographic = orthographicSize > 0;
        if (orthographicSize > 0)
            _camera.OrthographicSize = orthographicSize;
        _camera.Transform.Position = new Vector3(x, y, z);
    }

    /// <summary>
    /// Twelve places with six cameras each give 72 cases: the centre, corners and edges of the box,
    /// two points just outside it and one arbitrary point inside. At the borders the view hangs
    /// partly over the map, where clamping or a missing child would show.
    /// </summary>
    public static TheoryData<float, float, float, float> Cameras()
    {
        var data = new TheoryData<float, float, float, float>();
        var places = new (float X, float Y)[] { (266, -261), (0, 0), (532, 0), (0, -522), (532, -522), (266, 0), (0, -261), (532, -300), (266, -522), (-20, 15), (540, -530), (137.7f, -411.3f) };
        foreach (var (x, y) in places)
        {
            // The last value 0 keeps the camera perspective; a z further from the map plane at 0
            // widens the area seen.
            foreach (var z in new[] { -4f, -6f, -10f, -12f })
                data.Add(x, y, z, 0);
            data.Add(x, y, -10, 3);
            data.Add(x, y, -10, 9);
        }
        return data;
    }

    /// <summary>
    /// After a pass the objects on are exactly those whose depth-8 cell (worked out from the map's box, not
    /// taken from the tree) the camera test passes, plus those outside the map's box, which the root keeps;
    /// every object the camera truly sees is among them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_objects_switched_on_are_the_brute_force_set_seen_by_the_camera(float x, float y, float z, float orthographicSize)
    {
        var tree = new QuadTree(s_map);
        // Scatter is a lazy iterator, so without ToList each later query would run it again and
        // create new scene objects that the tree has never held.
        var objects = Scatter(6000).ToList();
        foreach (var data in objects)
            tree.InsertObj(data);
        Place(x, y, z, orthographicSize);

        // The order matters: the pass over the tree comes first, then MakeOutOfBoundObjs, and only
        // then is loadedObjectList compared.
        tree.TriggerMove(_camera);
        var visible = QuadGOVisibleManager.GetInstance();
        visible.MakeOutOfBoundObjs();

        // System.Numerics multiplies row vectors from the left, so the view matrix stands before
        // the projection.
        var worldToClip = _camera.WorldToCameraMatrix * _camera.ProjectionMatrix;
        var expected = objects.Where(o => !s_map.Contains(o.pos) || BoundExpand.CheckBoundsIsInCamera(Cell(o.pos), _camera)).ToHashSet();
        var on = visible.loadedObjectList.ToHashSet();
        // The counts are compared first because a failure then prints two numbers, where the set
        // comparison only says false.
        Assert.Equal(expected.Count, on.Count);
        Assert.True(expected.SetEquals(on));
        // This check does not use CheckBoundsIsInCamera, which also builds the expected set; a box
        // test that wrongly rejects a visible cell is caught here.
        Assert.All(objects.Where(o => Sees(worldToClip, o.pos)), o => Assert.Contains(o, on));
        Assert.All(on, o => Assert.True(o.go!.ActiveSelf));
    }

    [Fact]
    public void A_box_behind_the_camera_or_wholly_left_of_the_view_is_not_seen_and_one_across_the_left_edge_is()
    {
        Place(100, -100, -10);
        // Half the view's width at the map plane, 10 units ahead: 10 × tan 17° × 16/9 is about
        // 5.44, so the left edge lies near x = 94.56. The box centred 2 further left ends at about
        // 93.06 and is out; the one centred on the edge straddles it.
        float left = -10 * MathF.Tan(17f * MathF.PI / 180f) * 1280f / 720f;

        Assert.True(BoundExpand.CheckBoundsIsInCamera(new Bounds(new Vector3(100, -100, 0), new Vector3(1, 1, 1)), _camera));
        Assert.False(BoundExpand.CheckBoundsIsInCamera(new Bounds(new Vector3(100, -100, -15), new Vector3(1, 1, 1)), _camera));
        Assert.False(BoundExpand.CheckBoundsIsInCamera(new Bounds(new Vector3(100 + left - 2, -100, 0), new Vector3(1, 1, 1)), _camera));
        Assert.True(BoundExpand.CheckBoundsIsInCamera(new Bounds(new Vector3(100 + left, -100, 0), new Vector3(1, 1, 1)), _camera));
    }

    /// <summary>
    /// Each plane has its own bit: 1 and 2 for low and high x, 4 and 8 for y, 16 and 32 for z. The
    /// inputs are scaled by 1.5 with w = 1, so 1 becomes 1.5 and lies beyond, while 0.5 becomes
    /// 0.75 and stays inside. The point (2, 2, 0) sets 2 + 8 = 10.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 1)]
    [InlineData(1f, 0f, 0f, 2)]
    [InlineData(0f, -1f, 0f, 4)]
    [InlineData(0f, 1f, 0f, 8)]
    [InlineData(0f, 0f, -1f, 16)]
    [InlineData(0f, 0f, 1f, 32)]
    [InlineData(2f, 2f, 0f, 10)]
    [InlineData(0.5f, -0.5f, 0f, 0)]
    public void Out_codes_mark_each_plane_a_point_lies_beyond(float px, float py, float pz, int code) =>
        Assert.Equal(code, BoundExpand.ComputeOutCode(new Vector4(px * 1.5f, py * 1.5f, pz * 1.5f, 1f)));

    [Fact]
    public void Objects_settle_at_depth_8_and_a_point_on_a_split_line_goes_to_the_first_child()
    {
        var tree = new QuadTree(s_map);
        var inner = new QuadTreddData { pos = new Vector3(100.3f, -50.2f, 0) };
        var onLine = new QuadTreddData { pos = s_map.Center };
        var outside = new QuadTreddData { pos = new Vector3(600, 10, 0) };

        tree.InsertObj(inner);
        tree.InsertObj(onLine);
        tree.InsertObj(outside);

        Assert.Equal(8, Holder(tree.root, inner)!.depth);
        // Finding the same node from child 0 as from the root shows that the centre point, which
        // touches all four quarters, went down into the first one.
        Assert.Same(Holder(tree.root.childList![0], onLine), Holder(tree.root, onLine));
        Assert.Contains(outside, tree.root.objList);
        tree.Clear();
        Assert.Null(tree.root.childList);
        Assert.Empty(tree.root.objList);
    }

    /// <summary>
    /// The object is far from all three views, so it can only be on because the root holds it and
    /// hands it over without a camera test.
    /// </summary>
    [Fact]
    public void An_object_outside_the_map_box_is_seen_at_every_pass()
    {
        var tree = new QuadTree(s_map);
        var outside = new QuadTreddData { pos = new Vector3(-500, 500, 0), go = new SceneObject("far") };
        tree.InsertObj(outside);
        var visible = QuadGOVisibleManager.GetInstance();

        foreach (var x in new[] { 100f, 300f, 500f })
        {
            Place(x, -200, -10);
            tree.TriggerMove(_camera);
            visible.MakeOutOfBoundObjs();
            Assert.Contains(outside, visible.loadedObjectList);
        }
    }

    /// <summary>
    /// Frames last 1/30 s, so 60 frames make the two seconds. Away for 20 frames and back for 60 is
    /// 80 frames since the rock was first left, yet it stays on, so being seen again cancels the
    /// pending switch-off. Away again, it is still on after 30 frames (1 s) and off after 90 (3 s).
    /// </summary>
    [Fact]
    public void A_big_object_stays_off_until_seen_and_stays_on_when_the_camera_comes_back_within_two_seconds()
    {
        var manager = new SceneObject("Quad").AddComponent<QuadTreeManager>();
        manager.bounds = s_map;
        Place(50, -50, -10);
        // The manager gets one frame with its bounds already set before an object is inserted.
        _player.Step(1 / 30.0);
        var rock = Landmark("rock", new Vector3(300, -300, 0));

        // The holder is passed, not the rock: InsertBigObj takes the parent and switches off the
        // landmark below it.
        manager.InsertBigObj(rock.Transform.Parent!.SceneObject);
        Assert.False(rock.ActiveSelf);
        Step(3);
        Assert.False(rock.ActiveSelf);

        Place(300, -300, -10);
        _player.Step(1 / 30.0);
        Assert.True(rock.ActiveSelf);

        Place(50, -50, -10);
        Step(20);
        Place(300, -300, -10);
        Step(60);
        Assert.True(rock.ActiveSelf);

        Place(50, -50, -10);
        Step(30);
        Assert.True(rock.ActiveSelf);
        Step(60);
        Assert.False(rock.ActiveSelf);
    }

    [Fact]
    public void The_generation_tree_is_built_to_depth_5_at_once()
    {
        var tree = new QuadGenerateTree(s_map);

        var depths = new List<int>();
        Walk(tree.root, depths);

        // Four children per node down to depth 5 give 1365 nodes, 4^5 = 1024 of them leaves.
        // Nothing is inserted first, so the tree does not wait for objects.
        Assert.Equal(1 + 4 + 16 + 64 + 256 + 1024, depths.Count);
        Assert.Equal(1024, depths.Count(d => d == 5));
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // a small move each frame makes a pass
            _camera.Transform.Position += new Vector3(0.001f, 0, 0);
            _player.Step(1 / 30.0);
        }
    }

    /// <summary>A landmark under a holder object, with a box collider around its own position.</summary>
    private static SceneObject Landmark(string name, Vector3 at)
    {
        var holder = new SceneObject("Landmarks");
        var obj = new SceneObject(name);
        obj.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var box = obj.AddComponent<BoxCollider>();
        // The transform stays at the origin and only the collider's centre carries the place, so
        // the rock is found at the right spot only if its position is taken from the collider.
        box.Center = at;
        box.Size = new Vector3(4, 4, 4);
        return obj;
    }

    private static void Walk(QuadGenerateNode node, List<int> depths)
    {
        depths.Add(node.depth);
        foreach (var child in node.childList ?? [])
            Walk(child, depths);
    }

    /// <summary>
    /// Depth-first search for the node whose own list holds the data; a null childList counts as a
    /// leaf, and null comes back when no node has it.
    /// </summary>
    private static QuadTreeNode? Holder(QuadTreeNode node, QuadTreddData data)
    {
        if (node.objList.Contains(data))
            return node;
        foreach (var child in node.childList ?? [])
        {
            if (Holder(child, data) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Objects over the map's box, off every split line, and a few outside it.</summary>
    private static IEnumerable<QuadTreddData> Scatter(int count)
    {
        // A fixed seed gives the same objects on each run. The uint product wraps on overflow,
        // which the generator relies on, and the upper 24 bits divided by 2^24 give a value from 0
        // up to but not including 1.
        uint state = 12345;
        for (int i = 0; i < count; i++)
        {
            state = state * 1_664_525 + 1_013_904_223;
            float u = (state >> 8) / 16777216f;
            state = state * 1_664_525 + 1_013_904_223;
            float v = (state >> 8) / 16777216f;
            // One object in 50, so 120 of 6000, is drawn from a larger box, x from -30 to 570 and
            // y from 20 down to -550; some of these still land inside the map.
            var pos = i % 50 == 0
                ? new Vector3(-30 + u * 600, 20 - v * 570, 0)
                : new Vector3(s_map.Min.X + u * s_map.Size.X, s_map.Min.Y + v * s_map.Size.Y, 0);
            yield return new QuadTreddData { id = i, pos = pos, go = new SceneObject("obj" + i) };
        }
    }

    /// <summary>The depth-8 cell of a point of the map's box; on a split line a point belongs to the lower cell.</summary>
    private static Bounds Cell(Vector3 p)
    {
        const int Cells = 256;
        var min = s_map.Min;
        var size = new Vector3(s_map.Size.X / Cells, s_map.Size.Y / Cells, s_map.Size.Z);
        // Ceiling minus one puts a point on a line into the lower cell. Cells are 2.078125 wide,
        // so x = 266 gives 128 - 1 = 127, where Floor would give 128. At x = 0 the result is -1,
        // which the clamp lifts to 0.
        int ix = Math.Clamp((int)MathF.Ceiling((p.X - min.X) / size.X) - 1, 0, Cells - 1);
        int iy = Math.Clamp((int)MathF.Ceiling((p.Y - min.Y) / size.Y) - 1, 0, Cells - 1);
        return new Bounds(new Vector3(min.X + (ix + 0.5f) * size.X, min.Y + (iy + 0.5f) * size.Y, s_map.Center.Z), size);
    }

    /// <summary>
    /// Strictly inside the clip volume. W must be positive, which rules out points behind a
    /// perspective camera; a point exactly on an edge does not count as seen.
    /// </summary>
    private static bool Sees(Matrix4x4 worldToClip, Vector3 p)
    {
        var clip = Vector4.Transform(new Vector4(p, 1), worldToClip);
        return clip.W > 0 && MathF.Abs(clip.X) < clip.W && MathF.Abs(clip.Y) < clip.W && MathF.Abs(clip.Z) < clip.W;
    }
}
