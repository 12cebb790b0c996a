/*
 * Checks that an update cut off at any point leaves usable files and can be completed later. One
 * test packs an update set, serves it with slowed answers, and starts and kills the game
 * repeatedly on the same data folder, calling AssertWholeFiles after each kill. A last run is left
 * to finish, and AssertMatches compares its files with the server's list. The game then starts
 * against addresses where nothing listens, and the files must still match.
 */
using Res;
using Velmora.DevServer;
using Velmora.DevServer.Faults;
using Velmora.EndToEnd.Infrastructure;

namespace Velmora.EndToEnd;

/// <summary>The executable killed at random moments of its update, then started again, and started without network.</summary>
public sealed class KillTests
{
    private const int Kills = 8;
    /// <summary>
    /// Fixes the sequence of pauses, and the failure message names it, though where a kill lands
    /// still depends on the machine's speed.
    /// </summary>
    private const int Seed = 1207;

    private static readonly TimeSpan s_startLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan s_updateLimit = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task Killed_anywhere_in_its_update_the_game_ends_with_the_servers_files_and_without_network_runs_them()
    {
        using var scratch = new TempFolder();
        var pack = UpdateContent.Pack(scratch.Path, bundles: 24, bytes: 256 * 1024);
        var server = UpdateContent.ServerList(pack);
        var package = UpdateContent.PackageList(pack);
        await using var services = await DevServices.StartAsync(new DevServicesOptions
        {
            RunCrashEndpoint = false,
            RunGameServer = false,
            ContentFolder = pack.OutDir,
        });
        // every answer waits a little, so the update takes long enough for the kills to land inside it
        services.Faults.Set(new Fault { Kind = FaultKind.SlowFirstByte, DelayMilliseconds = 120 });
        // Shared by all the runs, so each start goes on from what the killed one left behind.
        var data = scratch.File("data");
        string[] network = ["--yes", "--update-host", services.UpdateHostUrl!.ToString(), "--content", services.ContentServerUrl!.ToString()];
        var random = new Random(Seed);

        for (int kill = 0; kill < Kills; kill++)
        {
            using var game = GameProcess.Start(pack.PackagePath, data, network);
            // The random pause counts from this line, so a slow process start does not use it up.
            Assert.True(game.WaitForLine("Main: scripts started", s_startLimit), Tail(game));
            // The upper bound is exclusive: 0 to 3999 ms.
            Thread.Sleep(random.Next(0, 4000));
            game.Kill();
            // whatever moment it died at, each file is the package's or the server's, never a piece, and the list reads
            AssertWholeFiles(data, server, package, $"kill {kill} (seed {Seed})");
        }

        using (var last = GameProcess.Start(pack.PackagePath, data, network))
        {
            Assert.True(last.WaitForLine("ContentUpdate: content " + server.AppVersion + " is current", s_updateLimit), Tail(last));
        }
        AssertMatches(data, server);

        // Both addresses point at a closed port, so connections are refused at once instead of
        // hanging.
        var nowhere = LoopbackPort.ClosedUrl();
        using (var offline = GameProcess.Start(pack.PackagePath, data, "--yes", "--update-host", nowhere, "--content", nowhere))
        {
            Assert.True(offline.WaitForLine("FirstScreen: content " + server.AppVersion, s_startLimit), Tail(offline));
            // Both lines are needed: the content version shows that the updated files are in use,
            // this one that the update server was really not reached.
            Assert.True(offline.WaitForLine("更新管理器状态变化为:ConnectUpdateServerFailed！！---->>>", s_startLimit), Tail(offline));
        }
        AssertMatches(data, server);
    }

    private static void AssertMatches(string data, FilesData server)
    {
        var folder = UpdateContent.DataFolder(data);
        // GetMD5Hash runs on the file on disk, so a missing, partial or old file differs from the
        // server's record.
        Assert.All(server.resDataList, r => Assert.Equal(r.ResMD5, MD5Helper.GetMD5Hash(Path.Combine(folder, r.ResName))));
        var local = FilesData.Parse(FilesData.ReadText(Path.Combine(folder, ResDefine.FilesDataName)));
        // The local list must name the server's version as its new version, besides the files
        // being right.
        Assert.Equal(server.AppVersion.ToString(), local.AppNewVersion.ToString());
    }

    private static void AssertWholeFiles(string data, FilesData server, FilesData package, string when)
    {
        var folder = UpdateContent.DataFolder(data);
        // A kill can come before the game has created the folder; there is nothing to check then.
        if (!Directory.Exists(folder))
            return;
        var list = Path.Combine(folder, ResDefine.FilesDataName);
        // The parsed list is thrown away: the point is that reading it raises no exception.
        if (File.Exists(list))
            _ = FilesData.Parse(FilesData.ReadText(list));
        foreach (var record in server.resDataList)
        {
            var file = Path.Combine(folder, record.ResName);
            // A file that has not arrived yet is allowed, since only the finished run must have
            // them all.
            if (!File.Exists(file))
                continue;
            var md5 = MD5Helper.GetMD5Hash(file);
            // For a file the package does not list, the right-hand hash is null and only the
            // server's can match.
            Assert.True(md5 == record.ResMD5 || md5 == package[record.ResName]?.ResMD5, $"{when}: {record.ResName} is neither the package's nor the server's");
        }
    }

    private static string Tail(GameProcess game) => string.Join('\n', game.Lines.TakeLast(40));
}
