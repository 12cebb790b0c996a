using System.Diagnostics;
using Velmora.Hosting;

namespace Velmora.EndToEnd.Infrastructure;

/// <summary>Runs the game's frames while the servers, the package and the sockets work on other threads.</summary>
public static class Frames
{
    /// <summary>Frames of 1/30 s, a few milliseconds apart, until the condition holds; fails with the log when the patience runs out.</summary>
    public static void StepUntil(GameHost host, Func<bool> condition, EngineLogRecorder log, TimeSpan patience, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < patience)
        {
            host.Player.Step(1 / 30.0);
            Thread.Sleep(5);
        }
        Assert.True(condition(), $"no {what} after {patience}; log:\n{string.Join('\n', log.Messages.TakeLast(60))}");
    }
}
