/*
 * Shows that the update works against a web server other than the project's own. The game process
 * first updates from nginx and its files are compared with the server's list. Then a Download is
 * driven directly in a Player, starting beside a partial file, and nginx's access log is read for
 * the ranged answer. Without nginx on the machine the test is skipped.
 */
using System.Diagnostics;
using Res;
using Velmora.EndToEnd.Infrastructure;
using Velmora.Engine;

namespace Velmora.EndToEnd;

/// <summary>The update set served by a standard web server (nginx) instead of the dev content server.</summary>
public sealed class NginxTests
{
    private static readonly TimeSpan s_updateLimit = TimeSpan.FromSeconds(90);

    [SkippableFact]
    public void The_game_updates_from_nginx_and_the_ranged_downloader_resumes_against_its_ranges()
    {
        var nginx = NginxServer.Find();
        Skip.If(nginx is null, "nginx is not installed (Debian package nginx; .ci/run installs it)");
        using var scratch = new TempFolder();
        var pack = UpdateContent.Pack(scratch.Path, bundles: 4, bytes: 1024 * 1024);
        var server = UpdateContent.ServerList(pack);
        using var web = NginxServer.Start(nginx!, scratch.Path, Path.Combine(pack.OutDir, "update"), server.AppVersion.ToString());

        var data = scratch.File("data");
        using (var game = GameProcess.Start(pack.PackagePath, data, "--yes", "--update-host", web.BaseUrl, "--content", web.BaseUrl))
        {
            Assert.True(game.WaitForLine("ContentUpdate: content " + server.AppVersion + " is current", s_updateLimit), string.Join('\n', game.Lines.TakeLast(40)));
        }
        var folder = UpdateContent.DataFolder(data);
        Assert.All(server.resDataList, r => Assert.Equal(r.ResMD5, MD5Helper.GetMD5Hash(Path.Combine(folder, r.ResName))));

        // a piece of the first blob is here already: the rest comes in ranges
        var blob = server["blob00.assetbundle"]!;
        var source = Path.Combine(pack.UpdateFolder!, blob.ResName);
        var target = scratch.File("ranged/" + blob.ResName);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The first 300,000 bytes are put under the .temp name next to the target, where the
        // downloader looks for a piece to continue.
        File.WriteAllBytes(scratch.File("ranged/blob00.temp"), File.ReadAllBytes(source)[..300_000]);
        using (var player = new Player(new HeadlessBackend(), new ManualClock()))
        {
            var download = new Download(web.BaseUrl + "Android/" + server.AppVersion + "/" + blob.ResName, target, null);
            var clock = Stopwatch.StartNew();
            // Loading is polled once a frame, and the frames must go on for the download to
            // advance; the 30 seconds are real time.
            while (download.Loading() && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                player.Step(1 / 30.0);
                Thread.Sleep(1);
            }
            Assert.True(download.isDone);
        }
        // A wrong join between the old piece and the new bytes would change the hash.
        Assert.Equal(blob.ResMD5, MD5Helper.GetMD5Hash(target));
        var access = File.ReadAllText(Path.Combine(scratch.Path, "nginx", "access.log"));
        // Status 206 means partial content: nginx sent a range of this file, where a download from
        // the start would be logged as 200.
        Assert.Contains("\"GET /Android/" + server.AppVersion + "/" + blob.ResName + " HTTP/1.1\" 206 ", access, StringComparison.Ordinal);
    }
}
