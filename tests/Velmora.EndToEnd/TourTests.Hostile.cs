/*
 * Plays the scripted tour while something around it misbehaves: a second process locks the
 * database, the game server compresses differently from the client, or it floods the client or
 * sends gzip bombs. Settings are shaped through WithTheUpdateSet, and the game is stepped frame by
 * frame with a callback that watches the engine log to time the trouble. The outcome is read from
 * the exit code, the log lines, the stored rows and the largest receive queue seen.
 */
using System.Diagnostics;
using Velmora.DevServer.Game;
using Velmora.EndToEnd.Infrastructure;
using Velmora.Engine;
using Velmora.Hosting;
using Velmora.Settings;

namespace Velmora.EndToEnd;

// The tour against a hostile neighbourhood: another program locking the store, servers that compress otherwise.
public sealed partial class TourTests
{
    /// <summary>
    /// Used twice: as the time the locking process is told to hold on, and as the extra time the
    /// tour is allowed.
    /// </summary>
    private static readonly TimeSpan s_lockHeld = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Starts the locker from the frame callback, then checks both sides: that a write really met
    /// the lock, and that nothing was lost or stored twice.
    /// </summary>
    [Fact]
    public void With_another_process_holding_the_stores_lock_for_10_s_during_the_battle_the_tour_plays_and_every_mail_is_kept()
    {
        using var data = new TempFolder();
        using var log = new EngineLogRecorder();
        Process? locker = null;
        var lockerLines = new List<string>();
        try
        {
            WithTheUpdateSet(data.Path, settings => settings, settings =>
            {
                using var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock());
                // The limit grows by the lock's length, since waiting for the store may delay the
                // tour that much.
                StepUntilQuit(host, s_tourLimit + s_lockHeld, () =>
                {
                    // the march is about to start: the battle's record and its mail come while the lock is held
                    if (locker is null && log.IndexOf("Tour: pressing MapScreen/Selection/March") >= 0)
                        locker = LockStore(Path.Combine(data.Path, SQLiteManager.DatabaseName), lockerLines);
                });
                Assert.True(host.Player.HasQuit, string.Join('\n', log.Messages.Where(m => m.StartsWith("Tour:", StringComparison.Ordinal))));
                Assert.Equal(0, host.Player.ExitCode);
            });
        }
        finally
        {
            // Still running here when the tour failed early; it would otherwise keep the database
            // locked and its folder in use.
            if (locker is { HasExited: false })
                locker.Kill();
            locker?.Dispose();
        }

        // Shows that the locker took the lock and gave it back by itself.
        Assert.True(lockerLines.Contains("velmora-devserver: lock released"), string.Join('\n', lockerLines));
        // Without this line the tour never ran into the lock, and the checks on stored mail would
        // prove nothing about it.
        Assert.True(log.IndexOf("SQLiteManager: another program holds the database's lock") >= 0, "no write met the lock");
        Assert.True(log.IndexOf("SQLiteManager: the store writes again") >= 0);
        Assert.DoesNotContain(log.Messages, m => m.Contains("was not stored", StringComparison.Ordinal) || m.Contains("they are lost", StringComparison.Ordinal));
        // every mail the server sent is in the store: the welcome mail and the battle's
        var mails = GameScreens.Rows<SLGEmailData>(data.Path).Where(m => m.playerPK == Player).ToList();
        Assert.True(mails.Count >= 2, $"{mails.Count} mails");
        Assert.Contains(GameScreens.Rows<SLGTypeData>(data.Path), r => r.playerPK == Player && r.DataType == "BattleRecord");
        // A write tried again after the lock must not leave a second copy, so each key may occur
        // once.
        Assert.Equal(mails.Count, mails.Select(m => m.DataPK).Distinct().Count());
    }

    /// <summary>
    /// The same tour as without compression, with the setting switched on before the host starts.
    /// </summary>
    [Fact]
    public void With_CompressMessages_on_the_tour_plays_against_a_game_server_that_compresses()
    {
        using var data = new TempFolder();
        using var log = new EngineLogRecorder();
        WithTheUpdateSet(data.Path, settings => settings with { Net = new NetSettings { CompressMessages = true } },
            settings => PlayTheTour(data.Path, settings, log));
        // Confirms that the setting reached the static switch, so the tour was not simply played
        // uncompressed.
        Assert.True(Util.CompressMessage);
    }

    /// <summary>
    /// Both mismatches are tried, and each message must name the value that would match the server.
    /// </summary>
    [Theory]
    [InlineData(false, true, "the server's messages are compressed; set CompressMessages to true")]
    [InlineData(true, false, "the server's messages are not compressed; set CompressMessages to false")]
    public void A_server_compressing_otherwise_than_the_client_fails_the_tour_naming_the_setting_not_an_unreachable_server(bool client, bool server, string told)
    {
        using var data = new TempFolder();
        using var log = new EngineLogRecorder();
        // Started apart from the game's own services, so its compression can differ from the
        // client's setting.
        var game = GameServer.Start(DevServer.Protocol.ProtocolTable.LoadFromContent(DevServer.RepositoryContent.Find()!), new GameServerOptions { CompressMessages = server });
        try
        {
            WithTheUpdateSet(data.Path, settings => WithGameServer(settings, game.Address) with { Net = new NetSettings { CompressMessages = client } }, settings =>
            {
                PlayTheFailingTour(settings);
                Assert.Contains(log.Messages, m => m.StartsWith("Tour: step 1 login failed: the server's messages cannot be read: " + told, StringComparison.Ordinal));
                // A wrong setting must not be reported as a network failure, which would send the
                // reader looking in the wrong place.
                Assert.DoesNotContain(log.Messages, m => m.Contains("cannot be reached", StringComparison.Ordinal));
            });
        }
        finally
        {
            Waits.Within(game.StopAsync(), s_patience);
        }
    }

    /// <summary>
    /// Runs the flood over each listed transport. The client must stop queueing, wait out the
    /// configured 3 s and then drop the connection, which fails the tour with exit code 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_game_server_that_floods_after_the_login_is_held_at_the_queue_limit_and_cut_off_with_the_reason(int transport)
    {
        using var log = new EngineLogRecorder();
        long mostWaiting = PlayAttacked(transport, GameFaultKind.Flood, log, out int exitCode);

        Assert.Equal(1, exitCode);
        Assert.True(log.IndexOf("TcpMgr: the server kept the received messages at their limit for 3 s") >= 0, string.Join('\n', log.Messages.TakeLast(20)));
        Assert.Contains(log.Messages, m => m.Contains("failed: the connection was lost (disconnected)", StringComparison.Ordinal));
        // one socket read, or the host's window, past the limit at most
        Assert.InRange(mostWaiting, 1, AttackQueueBytes + 256 * 1024 + 64 * 1024);
    }

    /// <summary>
    /// How fast the client drops the bombs depends on the machine, so two endings are accepted: a
    /// finished tour, or a connection cut at the queue limit.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Gzip_bombs_after_the_login_are_dropped_within_the_cap_and_the_game_plays_on_or_cuts_the_server_off(int transport)
    {
        using var log = new EngineLogRecorder();
        long mostWaiting = PlayAttacked(transport, GameFaultKind.GzipBombs, log, out int exitCode);

        // More than ten refusals show that the bombs kept coming and were each turned away, not
        // just the first.
        Assert.True(log.Messages.Count(m => m.Contains("TCPManager OnByteBuffer 错误 the message inflates past", StringComparison.Ordinal)) > 10);
        // a client that drops the bombs as fast as they come finishes its tour; one that falls behind cuts the server off
        Assert.True(exitCode == 0 ? log.IndexOf("Tour: done") >= 0 : log.IndexOf("TcpMgr: the server kept the received messages at their limit") >= 0,
            string.Join('\n', log.Messages.Where(m => m.StartsWith("Tour:", StringComparison.Ordinal))));
        // At most 131072 bytes: the queue limit plus 64 KiB over it.
        Assert.InRange(mostWaiting, 1, AttackQueueBytes + 64 * 1024);
    }

    /// <summary>
    /// Given to the client as its queue limit and used as the base of the bounds above, so the two
    /// move together.
    /// </summary>
    private const int AttackQueueBytes = 64 * 1024;

    // Plays the tour with the embedded game server attacking from the login on; the most bytes that waited for the scripts
    private static long PlayAttacked(int transport, GameFaultKind attack, EngineLogRecorder log, out int exitCode)
    {
        using var data = new TempFolder();
        // Compression is on only for the bombs, which the client has to inflate to meet; the flood
        // runs without it.
        var limits = new NetSettings { CompressMessages = attack == GameFaultKind.GzipBombs, ReceiveQueueBytes = AttackQueueBytes, ReceiveQueueFullSeconds = 3 };
        long mostWaiting = 0;
        int code = -1;
        WithTheUpdateSet(data.Path, settings => settings with
        {
            Net = limits,
            Deployment = settings.Deployment with { GameServerTransport = transport },
        }, settings =>
        {
            using var host = GameHost.Start(settings, new HeadlessBackend(), new ManualClock());
            StepUntilQuit(host, s_tourLimit, () =>
            {
                // Waits for the logged login, so the attack hits an established session. Once the
                // fault is set the first condition is false, so it is set only once.
                if (host.Services.GameServer!.Faults.Current == GameFaultKind.None && log.IndexOf("Tour: step 1 login ok") >= 0)
                    host.Services.GameServer.Faults.Current = attack;
                // Sampled once per callback, so a shorter peak can go unseen. Before the manager
                // exists the queue counts as zero.
                mostWaiting = Math.Max(mostWaiting, TcpManager.Instance?.Received.Bytes ?? 0);
            });
            Assert.True(host.Player.HasQuit);
            code = host.Player.ExitCode;
        });
        // A lambda cannot capture an out parameter, so the code travels through a local.
        exitCode = code;
        return mostWaiting;
    }

    // the dev services' "lock-store": a second process that holds the store's write lock
    private static Process LockStore(string database, List<string> lines)
    {
        // The .NET SDK sets this variable for processes it starts; without it, dotnet is looked up
        // on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The seconds are written with the invariant culture, so a local decimal comma cannot
        // reach the command line.
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Velmora.DevServer.dll"), "lock-store", "--database", database, "--seconds", s_lockHeld.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            start.ArgumentList.Add(arg);
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is not null)
            {
                // Output events arrive on another thread than the test's, so additions to the
                // shared list are serialised.
                lock (lines)
                    lines.Add(e.Data);
            }
        };
        process.Start();
        // Reading can begin only after the start; the handler is attached before, so the first
        // line is not missed.
        process.BeginOutputReadLine();
        return process;
    }
}
