using System.Numerics;
using Velmora.Engine;

namespace Velmora.Shell.Tests.WorldMap;

/// <summary>Drag easing: a drag from press to release moves the object 1 unit per 200 pixels across and 100 up, eased.</summary>
public sealed class MapCrollTests : IDisposable
{
    private readonly Player _player = new(new HeadlessBackend(1280, 720), new ManualClock());

    public void Dispose() => _player.Dispose();

    private void Drag(Vector2 from, Vector2 to)
    {
        _player.Input.ReportMousePosition(from);
        _player.Input.ReportMouseButton(0, true);
        _player.Step(1 / 30.0);
        _player.Input.ReportMousePosition(to);
        _player.Input.ReportMouseButton(0, false);
        _player.Step(1 / 30.0);
    }

    /// <summary>The easing's step shrinks per frame, so at higher frame rates it ends short of the target; it ends all the same.</summary>
    [Theory]
    [InlineData(30, 0.05f)]
    [InlineData(60, 0.4f)]
    [InlineData(144, 1.2f)]
    public void A_drag_400_right_and_100_up_eases_the_object_toward_2_and_1_and_the_easing_ends(int frameRate, float shortBy)
    {
        var map = new SceneObject("Map");
        map.Transform.Position = new Vector3(10, -5, 0);
        var scroll = map.AddComponent<MapCroll>();
        _player.Step(1 / 30.0);

        Drag(new Vector2(300, 300), new Vector2(700, 400));

        Assert.Equal(new Vector3(12, -4, 0), scroll.targetPos);
        Assert.True(scroll.bTweenMove);
        var previous = map.Transform.Position;
        for (int i = 0; i < 4 * frameRate && scroll.bTweenMove; i++)
        {
            _player.Step(1.0 / frameRate);
            var now = map.Transform.Position;
            Assert.True(Vector3.Distance(now, scroll.targetPos) <= Vector3.Distance(previous, scroll.targetPos) + 1e-5f);
            previous = now;
        }
        Assert.False(scroll.bTweenMove);
        Assert.True(Vector3.Distance(map.Transform.Position, scroll.targetPos) < shortBy, $"stopped at {map.Transform.Position}");
    }
}
