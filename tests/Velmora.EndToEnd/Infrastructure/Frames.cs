using System.Diagnostics;
using Velmora.Hosting;

namespace Velmora.EndToEnd.Infrastructure;

/// <summary>Runs a game host's frames until something holds; its services and package work on other threads meanwhile.</summary>
public static class Frames
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Steps frames of 1/30 s until <paramref name="condition"/> holds; fails with the log when the patience runs out.</summary>
    public static void StepUntil(GameHost host, Func<bool> condition, EngineLogRecorder log, string waitingFor)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < Patience)
        {
            host.Player.Step(1 / 30.0);
            Thread.Sleep(2);
        }
        Assert.True(condition(), $"gave up waiting for {waitingFor} after {Patience}; log:\n{string.Join('\n', log.Messages.TakeLast(60))}");
    }
}
