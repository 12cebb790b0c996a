/*
 * Checks the camera's conversions between world and screen space, and how the main camera is
 * found. The conversion tests build a player of 1280 by 720 pixels first, because the expected
 * pixel values depend on that size, with the screen centre at (640, 360). Each test makes its own
 * player and cameras and disposes the player at its end.
 */
using System.Numerics;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Rendering;

public sealed class CameraTests
{
    public static TheoryData<bool, float, float, float, float, float, float> Views => new()
    {
        // orthographic, camera x, y, z, world x, y, z
        { true, 0, 0, -10, 0, 0, 0 },
        { true, 0, 0, -10, 3.5f, -2.25f, 0 },
        { true, 12, -7, -10, 14, -9, 1 },
        { false, 0, 0, -10, 0, 0, 0 },
        { false, 0, 0, -10, 2, 3, 0 },
        { false, 5, 5, -20, -4, 9, 2 },
    };

    /// <summary>
    /// The cases vary the camera position and the depth of the point, so that neither a camera at
    /// the origin nor a point at z 0 can hide a missing offset.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void World_and_screen_points_convert_back_and_forth(bool orthographic, float cx, float cy, float cz, float wx, float wy, float wz)
    {
        using var test = new TestPlayer(1280, 720);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.Transform.Position = new Vector3(cx, cy, cz);
        var world = new Vector3(wx, wy, wz);

        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);

        // Screen Z carries the distance along the view axis, which ScreenToWorldPoint needs to
        // undo a perspective projection: a point at z 1 seen from z -10 gives 11.
        Assert.Equal(wz - cz, screen.Z, 3);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back} (screen {screen})");
    }

    /// <summary>
    /// The default size of 5 makes the view 10 units high, so a unit is 720 / 10 = 72 pixels. The
    /// point (2, 1) then lands at 640 + 144 = 784 and 360 + 72 = 432.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 640, 360)]
    [InlineData(0, 5, 640, 720)]
    [InlineData(-8.888889f, -5, 0, 0)]
    [InlineData(2, 1, 784, 432)]
    public void Orthographic_size_is_half_the_view_height(float wx, float wy, float sx, float sy)
    {
        using var test = new TestPlayer(1280, 720);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);

        var screen = camera.WorldToScreenPoint(new Vector3(wx, wy, 0));

        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
    }

    [Fact]
    public void A_perspective_camera_farther_away_sees_more()
    {
        using var test = new TestPlayer(1280, 720);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = false;
        camera.Transform.Position = new Vector3(0, 0, -5);
        float near = camera.WorldToScreenPoint(new Vector3(1, 0, 0)).X;
        camera.Transform.Position = new Vector3(0, 0, -10);
        float far = camera.WorldToScreenPoint(new Vector3(1, 0, 0)).X;

        // Both values must stay right of the centre at 640; the point moves towards it as the
        // distance doubles.
        Assert.True(near > far && far > 640, $"x at distance 5: {near}, at 10: {far}");
    }

    [Fact]
    public void A_ray_through_a_screen_point_reaches_the_world_point_under_it()
    {
        using var test = new TestPlayer(1280, 720);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = false;
        camera.Transform.Position = new Vector3(1, 2, -10);
        var target = new Vector3(3, -1, 0);
        var screen = camera.WorldToScreenPoint(target);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The target lies at z 0, so the plane through the origin facing along z meets the ray
        // exactly there.
        Assert.True(ray.IntersectPlane(Vector3.Zero, Vector3.UnitZ, out float distance));

        Assert.True(Vector3.Distance(target, ray.GetPoint(distance)) < 1e-3f);
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_main()
    {
        using var test = new TestPlayer();
        new SceneObject("Other").AddComponent<Camera>();
        var mainObject = new SceneObject("Main") { Tag = Camera.MainCameraTag };
        var main = mainObject.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);

        mainObject.SetActive(false);
        // The untagged camera is still enabled here, so this also shows that there is no fallback
        // to it.
        Assert.Null(Camera.Main);
    }
}
