using System.Runtime.CompilerServices;
using Velmora.Engine;

/// <summary>
/// Takes a <see cref="LeakReport"/> after every scene change of a player: its details go to the log and
/// its summary onto the screen (<see cref="LeakSummary"/>). The first scene is no change, and the restart's
/// empty scene is only a passage (its <see cref="ClearScene"/> wipes the rest), so the report of a restart
/// comes when the start scene is back.
/// </summary>
public static class LeakWatch
{
    private static readonly ConditionalWeakTable<Player, Watch> s_watches = [];

    /// <summary>The report of the player's last scene change, or null before the first.</summary>
    public static LeakReport? Last(Player player) => s_watches.TryGetValue(player, out var watch) ? watch.Last : null;

    /// <summary>Watches the player's scene changes from now on; watching twice is watching once.</summary>
    public static void Attach(Player player)
    {
        if (s_watches.TryGetValue(player, out _))
            return;
        // attached while the first scene builds, the load that follows is no change; attached later, the next one is
        var watch = new Watch(sawFirst: player.Scenes.ActiveSceneName.Length > 0);
        s_watches.Add(player, watch);
        player.Scenes.SceneLoaded += watch.OnSceneLoaded;
    }

    private sealed class Watch(bool sawFirst)
    {
        private bool _sawFirst = sawFirst;

        public LeakReport? Last { get; private set; }

        public void OnSceneLoaded(string scene)
        {
            if (!_sawFirst || scene == GameStart.EmptySceneName)
            {
                _sawFirst = true;
                return;
            }
            // pools nobody holds any more leave the registry at a collection
            GC.Collect();
            var report = LeakReport.Take(scene);
            Last = report;
            if (report.IsClean)
                EngineLog.Log(report.Details());
            else
                EngineLog.LogWarning(report.Details());
            LeakSummary.Show(report);
        }
    }
}
