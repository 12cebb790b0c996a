using Velmora.EndToEnd.Infrastructure;
using Velmora.Engine;
using Velmora.Hosting;
using Velmora.Settings;

namespace Velmora.EndToEnd;

public sealed class HeadlessStartTests
{
    // Startup's entry, then the transition out of it, in the order the state machine logs them.
    private static readonly string[] s_startupToResCheck =
    [
        "Quality setting choose ",
        "[StateMachine.Translate] Start - translate from[Startup] to state [ResCheckAndUpdate]",
        "[StateMachine.Translate] Exit from state: [Startup]",
        "[StateMachine.Translate] Enter state: [ResCheckAndUpdate]",
    ];

    [Fact]
    public void The_game_starts_up_and_moves_on_to_the_resource_check()
    {
        using var data = new TempFolder();
        using var log = new EngineLogRecorder();
        var settings = new LaunchSettings { Headless = true, Data = data.Path, LogLevel = LogType.Warning };

        using (var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock()))
        {
            for (int frame = 0; frame < 10 && log.IndexOf(s_startupToResCheck[^1]) < 0; frame++)
                host.Player.Step(1 / 30.0);
        }

        var positions = s_startupToResCheck.Select(log.IndexOf).ToArray();
        Assert.True(positions.All(p => p >= 0) && positions.SequenceEqual(positions.Order()),
            $"expected in order:\n{string.Join('\n', s_startupToResCheck)}\nlog:\n{string.Join('\n', log.Messages)}");
    }
}
