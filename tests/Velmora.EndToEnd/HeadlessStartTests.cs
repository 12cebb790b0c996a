using Velmora.EndToEnd.Infrastructure;
using Velmora.Engine;
using Velmora.Hosting;
using Velmora.Settings;

namespace Velmora.EndToEnd;

public sealed class HeadlessStartTests
{
    private const string EnterStartup = "[StateMachine.Translate] Enter state: [Startup]";
    private const string EnterResCheckAndUpdate = "[StateMachine.Translate] Enter state: [ResCheckAndUpdate]";

    [Fact]
    public void The_game_starts_up_and_moves_on_to_the_resource_check()
    {
        using var data = new TempFolder();
        using var log = new EngineLogRecorder();
        var settings = new LaunchSettings { Headless = true, Data = data.Path, LogLevel = LogType.Warning };

        using (var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock()))
        {
            for (int frame = 0; frame < 10 && log.IndexOf(EnterResCheckAndUpdate) < 0; frame++)
                host.Player.Step(1 / 30.0);
        }

        int startup = log.IndexOf(EnterStartup);
        int resCheck = log.IndexOf(EnterResCheckAndUpdate);
        Assert.True(startup >= 0, $"Startup was never entered; log:\n{string.Join('\n', log.Messages)}");
        Assert.True(resCheck > startup, $"ResCheckAndUpdate did not follow Startup; log:\n{string.Join('\n', log.Messages)}");
    }
}
