/*
 * Tests a download that can resume: it asks for the length, requests the bytes its piece file
 * lacks, and moves the finished piece to the destination before reporting back. NewRun can plant a
 * piece file as if left by an earlier attempt, and Download then steps the transfer until it ends.
 * The servers cut answers short, ignore the range or misstate it.
 */
using System.Diagnostics;
using Velmora.DevServer.Faults;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;
using static Velmora.Shell.Tests.Infrastructure.RangeTestServer;

namespace Velmora.Shell.Tests.Update;

// every test makes its server before its run: the run's player owns the thread's synchronisation context
// until it is disposed, and a server stopped under it would wait for frames that no longer come
public sealed class RangedDownloadTests
{
    /// <summary>
    /// The i / 256 term makes neighbouring blocks differ: byte 0 is 0, but byte 256 is 7936 + 1,
    /// which is 1 in eight bits. A piece joined at the wrong offset would therefore show.
    /// </summary>
    private static readonly byte[] s_file = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 31 + i / 256)).ToArray();

    private bool _called;

    private static string Folder => Path.Combine(TestFolders.PersistentPath, "res", "adr");

    private static string Destination => Path.Combine(Folder, "big.bin");

    /// <summary>
    /// The temporary extension replaces ".bin" and is not added to it. This has to match the name
    /// the download uses, or a planted piece would go unnoticed.
    /// </summary>
    private static string Temp => Path.Combine(Folder, "big" + PathConfig.TEMP_EXTENSION);

    private static ShellRun NewRun(byte[]? piece = null)
    {
        var run = new ShellRun();
        Directory.CreateDirectory(Folder);
        if (piece is not null)
            File.WriteAllBytes(Temp, piece);
        return run;
    }

    /// <summary>Advances the download once a frame, as the load manager does, until it has no more to do.</summary>
    private Download Download(ShellRun run, string url)
    {
        var download = new Download(url, Destination, () => _called = true);
        var clock = Stopwatch.StartNew();
        // Loading both advances the transfer and tells whether to go on. It also returns false
        // when the download gives up, so callers have to check isDone.
        while (download.Loading())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the download did not end");
            run.Step();
            // Frames pass faster than the network answers, so each one yields a little real time
            // to the server.
            Thread.Sleep(1);
        }
        return download;
    }

    [Fact]
    public void A_body_cut_short_is_resumed_from_where_it_stopped_and_the_whole_file_moves_into_place()
    {
        using var server = UpdateSetServer.Start(new Dictionary<string, byte[]> { ["big.bin"] = s_file });
        // the length query counts against the switch too: the first GET is the second request
        server.Faults.Set(new Fault { Kind = FaultKind.CutShort, Path = UpdateSetServer.PathOf("big.bin"), CutAfterBytes = 70_000, Times = 2 });
        using var run = NewRun();

        // The first GET ends after 70,000 bytes, which leaves 130,000 for the resumed one.
        var download = Download(run, server.ContentServerUrl + "Android/5.0.301/big.bin");

        Assert.True(download.isDone && _called);
        Assert.Equal(s_file, File.ReadAllBytes(Destination));
        Assert.False(File.Exists(Temp));
        Assert.Equal((s_file.LongLength, s_file.LongLength, 1f), (download.downloadLength, download.loadSize, download.process));
        Assert.Contains(run.Logs.All, l => l.Message.StartsWith("Download " + server.ContentServerUrl + "Android/5.0.301/big.bin stopped at 70000 of 200000", StringComparison.Ordinal));
    }

    [Fact]
    public void A_piece_file_that_holds_every_byte_completes_without_a_download()
    {
        using var server = new RangeTestServer(s_file);
        using var run = NewRun(piece: s_file);

        var download = Download(run, server.BaseUrl + "/res/adr/big.bin");

        Assert.True(download.isDone && _called);
        Assert.Equal(s_file, File.ReadAllBytes(Destination));
        // The length query alone is enough to see that the piece is complete, so no GET follows.
        Assert.Equal([("HEAD", (string?)null)], server.Requests);
    }

    [Fact]
    public void A_server_that_ignores_the_range_sends_the_whole_file_which_replaces_the_piece_file_instead_of_joining_it()
    {
        using var server = new RangeTestServer(s_file) { Answer = RangeAnswer.Ignores };
        // These 1000 zero bytes do not match the start of the file; joining the answer to them
        // would give 201,000 bytes and the wrong content.
        using var run = NewRun(piece: new byte[1000]);

        var download = Download(run, server.BaseUrl + "/res/adr/big.bin");

        Assert.True(download.isDone);
        Assert.Equal(s_file, File.ReadAllBytes(Destination));
        Assert.Equal(("GET", "bytes=1000-200000"), server.Requests[1]);
    }

    [Fact]
    public void An_answer_for_another_stretch_of_the_file_joins_nothing_and_the_download_stays_unfinished()
    {
        using var server = new RangeTestServer(s_file) { Answer = RangeAnswer.Misstates };
        // The piece is a true start of the file, so only the misstated range can make the answer
        // unusable.
        using var run = NewRun(piece: s_file[..1000]);

        var download = Download(run, server.BaseUrl + "/res/adr/big.bin");

        Assert.False(download.isDone || _called);
        Assert.False(File.Exists(Destination));
        // The piece file still exists but is empty, so nothing of the mismatched answer was kept.
        Assert.Equal(0, new FileInfo(Temp).Length);
        Assert.Contains(run.Logs.All, l => l.Type == LogType.Error && l.Message.Contains("the server answered for bytes 0-199999/200000 instead of bytes 1000-", StringComparison.Ordinal));
    }
}
