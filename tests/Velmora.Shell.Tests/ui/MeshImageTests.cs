/*
 * Checks the shapes a MeshImage can draw and where each one takes a click: ellipse or pie, ring,
 * polygon and a rectangle with a hole. Shape places a 200 by 100 image and normally steps one
 * frame so that its mesh and outlines are built; HitAt then asks the image about a point given
 * from its centre. Other tests read the mesh counts and vertices, edit polygon points, or click
 * through the run to reach a Lua handler. Settings that must shape the first build are made with
 * build: false, before a step.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Shell.Tests.UI;

public sealed class MeshImageTests : IDisposable
{
    // the image: 200 x 100 centred on the screen; points below are relative to its centre
    private const float CentreX = 200, CentreY = 150;
    private readonly WidgetRun _run = new();

    public void Dispose()
    {
        LuaBehaviour.luaEnv["hollowClicks"] = null;
        _run.Dispose();
    }

    /// <summary>
    /// The half axes are 100 and 50, and 30 steps put a rim point at each 12 degrees. One lies at
    /// 180 degrees, so (-99, 0) is inside. None lies at 90: the chord between 84 and 96 degrees
    /// reaches 50 * cos 6° = 49.7, so 49.9 is outside.
    /// </summary>
    public static TheoryData<string, float, float, bool> CircledPoints => new()
    {
        { "centre", 0, 0, true },
        { "inside near the rim", 90, 0, true },
        { "left rim vertex", -99, 0, true },
        { "inside the ellipse but outside the 30-step polygon's chord", 0, 49.9f, false },
        { "rectangle corner", 95, 45, false },
        { "outside", -120, 0, false },
    };

    [Theory]
    [MemberData(nameof(CircledPoints))]
    public void A_full_ellipse_is_hit_inside_its_rim_polygon(string where, float x, float y, bool hit)
    {
        var image = Shape(MeshImage.Scheme.Circled);

        Assert.True(hit == HitAt(image, x, y), where);
    }

    /// <summary>
    /// The line joining the slice's ends is x/100 + y/50 = 1. The point (70, 30) gives 1.3, beyond
    /// that line but within the ellipse (0.49 + 0.36 = 0.85), while (30, 10) gives 0.5, on the
    /// centre's side. Both are hit only if the outline takes in the centre as well as the rim.
    /// </summary>
    public static TheoryData<string, float, float, bool> PiePoints => new()
    {
        { "near the centre inside the slice", 10, 5, true },
        { "between the chord and the rim", 70, 30, true },
        { "inside the slice near its centre, inside the closing chord", 30, 10, true },
        { "in the quarter not drawn", -10, 5, false },
        { "below the slice", 10, -5, false },
    };

    [Theory]
    [MemberData(nameof(PiePoints))]
    public void A_quarter_pie_is_hit_wherever_it_is_drawn(string where, float x, float y, bool hit)
    {
        var image = Shape(MeshImage.Scheme.Circled, fill: 0.25f);

        Assert.True(hit == HitAt(image, x, y), where);
    }

    /// <summary>
    /// The 45 degrees are the ellipse's own angle, where x/100 equals y/50. There (53, 26.5) lies
    /// at 0.75 of the way to the rim, on the band, and (31.8, 15.9) at 0.45, in the hole.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> RingPoints => new()
    {
        { "full ring: the hole", 1f, 0, 0, false },
        { "full ring: on the band", 1f, 75, 0, true },
        { "full ring: on the band above", 1f, 0, 37, true },
        { "full ring: just inside the hole", 1f, 0, 20, false },
        { "full ring: outside", 1f, 120, 0, false },
        { "quarter ring: band at 45 degrees", 0.25f, 53, 26.5f, true },
        { "quarter ring: hole at 45 degrees", 0.25f, 31.8f, 15.9f, false },
        { "quarter ring: band in the quarter not drawn", 0.25f, -53, 26.5f, false },
    };

    [Theory]
    [MemberData(nameof(RingPoints))]
    public void A_ring_is_hit_only_between_its_ellipses(string where, float fill, float x, float y, bool hit)
    {
        var image = Shape(MeshImage.Scheme.Surround, fill);

        Assert.True(hit == HitAt(image, x, y), where);
    }

    /// <summary>
    /// The triangle narrows downwards: at y = 20 a point 40 right of the centre is still inside, at
    /// y = -30 it is not.
    /// </summary>
    public static TheoryData<string, float, float, bool> PolygonPoints => new()
    {
        { "inside the default triangle", 0, 0, true },
        { "right of its lower tip", 40, -30, false },
        { "left of its right edge", 40, 20, true },
        { "on its top edge (the half-open test leaves it out)", 0, 50, false },
        { "outside below", 0, -60, false },
    };

    [Theory]
    [MemberData(nameof(PolygonPoints))]
    public void A_polygon_is_hit_inside_its_points(string where, float x, float y, bool hit)
    {
        var image = Shape(MeshImage.Scheme.Custom);

        Assert.True(hit == HitAt(image, x, y), where);
    }

    /// <summary>
    /// The hole runs from (-40, -20) to (40, 20). Both rectangles include their lower edges and
    /// leave out their upper ones, so x = -40 belongs to the hole and x = 40 to the frame, just as
    /// x = -100 is hit and x = 100 is not.
    /// </summary>
    public static TheoryData<string, bool, float, float, bool> HollowPoints => new()
    {
        { "blocking: in the hole", false, 0, 0, true },
        { "blocking: in the frame", false, -80, 0, true },
        { "blocking: outside", false, -120, 0, false },
        { "see-through: in the hole", true, 0, 0, false },
        { "see-through: on the hole's left edge (counts as hole)", true, -40, 0, false },
        { "see-through: on the hole's right edge (counts as frame)", true, 40, 0, true },
        { "see-through: in the frame", true, -80, 0, true },
        { "see-through: on the outer left edge", true, -100, 0, true },
        { "see-through: on the outer right edge", true, 100, 0, false },
        { "see-through: on the outer bottom edge", true, 0, -50, true },
        { "see-through: on the outer top edge", true, 0, 50, false },
    };

    [Theory]
    [MemberData(nameof(HollowPoints))]
    public void A_hollow_shape_blocks_or_passes_clicks_in_its_hole(string where, bool meshRaycast, float x, float y, bool hit)
    {
        var image = Shape(MeshImage.Scheme.Hollow, meshRaycast: meshRaycast);

        Assert.True(hit == HitAt(image, x, y), where);
    }

    [Theory]
    [InlineData(MeshImage.Scheme.None)]
    [InlineData(MeshImage.Scheme.Circled)]
    [InlineData(MeshImage.Scheme.Custom)]
    public void Without_mesh_ray_casts_the_whole_rectangle_is_hit(MeshImage.Scheme scheme)
    {
        var image = Shape(scheme, meshRaycast: false);

        // This corner lies outside the ellipse, so a hit here shows that the shape is not
        // consulted.
        Assert.True(HitAt(image, 95, 45));
        Assert.False(HitAt(image, 105, 45));
    }

    [Fact]
    public void An_image_that_is_no_ray_cast_target_is_never_hit()
    {
        var image = Shape(MeshImage.Scheme.Hollow);
        image.RaycastTarget = false;

        Assert.False(HitAt(image, -80, 0));
    }

    /// <summary>
    /// Half of 30 steps gives 15 slices between 16 rim points, so 45 indices. The full pie has 31
    /// rim points and one extra triangle to close it, so 31 * 3. The further vertex in the mesh is
    /// the centre.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 16, 15 * 3)]
    [InlineData(1f, 31, 31 * 3)]
    public void A_pie_draws_one_slice_per_step_and_closes_only_when_full(float fill, int rimPoints, int indices)
    {
        var image = Shape(MeshImage.Scheme.Circled, fill);

        Assert.Equal(rimPoints, image.outterVertices!.Length);
        Assert.Equal(rimPoints + 1, image.Mesh.VertexCount);
        Assert.Equal(indices, image.Mesh.IndexCount);
    }

    /// <summary>
    /// No step has run yet, so there is no outline to test against and the answer is a miss, not an
    /// exception.
    /// </summary>
    [Fact]
    public void Outlines_are_missing_until_the_first_build_and_the_polygon_until_it_is_read()
    {
        var ring = Shape(MeshImage.Scheme.Surround, build: false);
        var polygon = Shape(MeshImage.Scheme.Custom, build: false);

        Assert.False(HitAt(ring, 75, 0));
        Assert.False(HitAt(polygon, 0, 0));
        _run.Step();
        Assert.True(HitAt(ring, 75, 0));
        Assert.True(HitAt(polygon, 0, 0));
    }

    [Fact]
    public void Polygon_points_are_clamped_into_the_rectangle_and_a_triangle_keeps_its_three_points()
    {
        var image = Shape(MeshImage.Scheme.Custom);
        // Copied, so that later edits cannot change the points compared against.
        var before = image.Vertices.ToArray();

        // Three points are the least a polygon keeps, so this removal is ignored.
        image.RemoveVertice(0);
        Assert.Equal(before, image.Vertices);
        // Clamped to the half sizes, which gives (100, -50). The next two calls use indexes just
        // past either end of the three points and change nothing.
        image.SetVertice(new Vector2(500, -500), 2);
        image.SetVertice(new Vector2(1, 1), 3);
        image.SetVertice(new Vector2(1, 1), -1);
        Assert.Equal(new Vector2(100, -50), image.Vertices[2]);
        // An added point is stored as given: -300 stays, although SetVertice would have clamped
        // it.
        image.AddVertice(new Vector2(-300, 0));
        Assert.Equal(4, image.Vertices.Length);
        Assert.Equal(new Vector2(-300, 0), image.Vertices[3]);
        image.RemoveVertice(1);
        Assert.Equal([before[0], new Vector2(100, -50), new Vector2(-300, 0)], image.Vertices);
    }

    [Fact]
    public void A_changed_point_rebuilds_the_mesh_once()
    {
        var image = Shape(MeshImage.Scheme.Custom);
        int builds = image.RebuildCount;

        image.SetVertice(new Vector2(0, 0), 0);
        // Three frames pass but the count rises by one, so a change asks for a single rebuild and
        // not one per frame.
        _run.Step(3);

        Assert.Equal(builds + 1, image.RebuildCount);
        Assert.Equal(Vector3.Zero, image.Mesh.GetVertex(0).Position);
    }

    /// <summary>
    /// The hole lets ray casts through here, yet its handler still runs, once for the press and
    /// release. The later click at -80 falls on the frame and must add nothing.
    /// </summary>
    [Fact]
    public void A_click_released_in_the_hole_calls_the_lua_function_with_its_argument_once()
    {
        var image = Shape(MeshImage.Scheme.Hollow);
        LuaBehaviour.luaEnv.DoString("hollowClicks = {}", "test");
        var handler = (LuaFunction)LuaBehaviour.luaEnv.DoString("return function(arg) hollowClicks[#hollowClicks + 1] = arg end")[0]!;
        image.SetClickHollow(handler, "tutorial");

        _run.Press(CentreX, CentreY);
        _run.Release(CentreX, CentreY);
        _run.Step(2);
        _run.Click(CentreX - 80, CentreY);

        var clicks = (LuaTable)LuaBehaviour.luaEnv["hollowClicks"]!;
        Assert.Single(clicks.Values.Cast<object>());
        // Lua arrays start at 1, and the key is a long to match Lua's integer keys.
        Assert.Equal("tutorial", clicks[1L]);
    }

    [Fact]
    public void A_failing_hole_handler_is_logged_and_the_frame_goes_on()
    {
        var image = Shape(MeshImage.Scheme.Hollow);
        var handler = (LuaFunction)LuaBehaviour.luaEnv.DoString("return function() error('boom') end")[0]!;
        image.SetClickHollow(handler, null);

        _run.Click(CentreX, CentreY);
        _run.Step();

        Assert.Contains(_run.Logs.Shell, l => l.Contains("hole's click handler failed", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each entry spoils one setting before the first build. The fallback is the plain four-vertex
    /// rectangle, and it is hit as a rectangle too: (95, 45) counts although it lies outside the
    /// ellipse.
    /// </summary>
    public static TheoryData<string, Action<MeshImage>> BadShapes => new()
    {
        { "no segments", i => i.segements = 0 },
        { "negative segments", i => i.segements = -30 },
        { "negative fill", i => i.fillPercent = -0.5f },
        { "fill not a number", i => i.fillPercent = float.NaN },
        { "zero pie radius", i => i.innerX = 0 },
        { "negative pie radius", i => i.innerY = -1 },
        { "too many segments", i => i.segements = 1_000_000 },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void A_pie_that_cannot_be_drawn_draws_the_plain_image_and_says_why(string why, Action<MeshImage> spoil)
    {
        var image = Shape(MeshImage.Scheme.Circled, meshRaycast: true, build: false);
        spoil(image);

        _run.Step();

        Assert.Equal(4, image.Mesh.VertexCount);
        Assert.True(HitAt(image, 95, 45), why);
        Assert.Contains(_run.Logs.Shell, l => l.Contains("the plain image is drawn", StringComparison.Ordinal));
    }

    [Fact]
    public void A_ring_thicker_than_its_radius_draws_the_plain_image()
    {
        var image = Shape(MeshImage.Scheme.Surround, build: false);
        image.innerFill = 1.5f;

        _run.Step();

        Assert.Equal(4, image.Mesh.VertexCount);
    }

    [Fact]
    public void Vertices_carry_the_sprite_coordinates_mapped_over_the_rectangle()
    {
        var texture = new Texture2D(100, 100);
        var image = Shape(MeshImage.Scheme.Hollow, build: false);
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, 50, 50), new Vector2(0.5f, 0.5f));
        _run.Step();

        // outer corner (-w/2, -h/2) is the sprite's bottom-left: u = 0, v = 0.5 (rows from the top)
        var corner = image.Mesh.GetVertex(0);
        Assert.Equal(new Vector2(0, 0.5f), corner.Uv);
        // the hole's corner (-40, -20) lies 0.3 and 0.3 of the way in
        var hole = image.Mesh.GetVertex(1);
        // The sprite covers half the texture each way, so u = 0.3 * 0.5 = 0.15. Rows count from
        // the top, so v falls from 0.5 as the point moves up: 0.5 - 0.3 * 0.5 = 0.35.
        Assert.Equal(0.15f, hole.Uv.X, 4);
        Assert.Equal(0.35f, hole.Uv.Y, 4);
    }

    /// <summary>
    /// With build set to false the image has no mesh yet, and the caller can change more settings
    /// before stepping the run. The min and max points bound the hole of the Hollow scheme.
    /// </summary>
    private MeshImage Shape(MeshImage.Scheme scheme, float fill = 1f, bool meshRaycast = true, bool build = true)
    {
        var image = _run.Add<MeshImage>("Shape", CentreX, CentreY, 200, 100);
        image.scheme = scheme;
        image.fillPercent = fill;
        image.useMeshRaycast = meshRaycast;
        image.min = new Vector2(-40, -20);
        image.max = new Vector2(40, 20);
        if (build)
            _run.Step();
        return image;
    }

    /// <summary>
    /// Asks the image directly, without the event system, after turning the offset from the centre
    /// into a screen point.
    /// </summary>
    private static bool HitAt(MeshImage image, float x, float y) => image.IsRaycastLocationValid(new Vector2(CentreX + x, CentreY + y), null);
}
