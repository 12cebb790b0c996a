using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Velmora.Bench.Running;
using Velmora.Shell.Tests.battle;

namespace Velmora.Bench.Measures;

/// <summary>
/// The largest battle the troops allow (all 23 slots on both sides, demo tables) run from StartSimulate to
/// its end, 2,400 frames, against the game time those frames take at 30 frames per second. One operation is
/// one battle; the setup (troops, StartSimulate) is outside the measurement, so the allocation line counts
/// only the frames.
/// </summary>
[Measure("battle-full", Operation = "battle", BaselineSeconds = Battle.MaxFrame / 30.0)]
[InvocationCount(1, 1)]
public class BattleFullMeasure
{
    private const int BattlesPerIteration = 16;

    private readonly Battle[] _battles = new Battle[BattlesPerIteration];

    [GlobalSetup]
    public void Setup()
    {
        var tables = DemoBattle.LoadTables();
        var constants = DemoBattle.Constants(tables[BattleConst.ConstFileName]);
        BattleData.GetTable = name => tables.GetValueOrDefault(name);
        BattleData.GetFloat = key => constants.TryGetValue(key, out double value) ? (float)value : 0f;
        BattleData.GetInt = key => constants.TryGetValue(key, out double value) ? (int)value : 0;
        var check = StartedBattle();
        DemoBattle.RunToEnd(check);
        if (check.frameCount != Battle.MaxFrame)
            throw new InvalidOperationException($"the full battle ended at frame {check.frameCount}, not {Battle.MaxFrame}");
        // half a second of battles lets the runtime finish optimising the frame code even in a short run
        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed < TimeSpan.FromSeconds(0.5))
            DemoBattle.RunToEnd(StartedBattle());
    }

    [IterationSetup]
    public void StartBattles()
    {
        for (int i = 0; i < _battles.Length; i++)
            _battles[i] = StartedBattle();
    }

    [Benchmark(OperationsPerInvoke = BattlesPerIteration)]
    public void RunToEnd()
    {
        foreach (var battle in _battles)
        {
            while (!battle.IsBattleFinish())
                battle.Update();
        }
    }

    private static Battle StartedBattle()
    {
        var battle = DemoBattle.Create();
        battle.StartSimulate();
        return battle;
    }
}
