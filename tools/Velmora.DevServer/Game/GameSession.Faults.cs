using System.IO.Compression;
using Microsoft.Extensions.Logging;
using Velmora.DevServer.Protocol;

namespace Velmora.DevServer.Game;

/// <summary>The fault switch's attacks on a logged-in client: frames as fast as it reads them.</summary>
internal sealed partial class GameSession
{
    // attack frames queued and not yet written: enough to keep the socket busy, few enough to hold no memory
    private const int AttackFramesInFlight = 64;
    private const int BombInflatedBytes = 30 << 20;
    private static readonly TimeSpan s_switchPoll = TimeSpan.FromMilliseconds(100);
    private static readonly Lazy<byte[]> s_bomb = new(BombFrame);

    private async Task AttackAsync(CancellationToken token)
    {
        // not disposed: frames still queued give their credit back after this loop has ended
        var credits = new SemaphoreSlim(AttackFramesInFlight);
        byte[]? flood = null;
        var logged = GameFaultKind.None;
        while (!token.IsCancellationRequested)
        {
            var fault = _context.Faults.Current;
            if (fault != logged)
            {
                LogAttack(Remote, fault);
                logged = fault;
            }
            if (fault == GameFaultKind.None)
            {
                await Task.Delay(s_switchPoll, token).ConfigureAwait(false);
                continue;
            }
            // a waiting credit means the socket is full: the client reads no faster
            if (!await credits.WaitAsync(s_switchPoll, token).ConfigureAwait(false))
                continue;
            flood ??= FloodFrame();
            if (!_outbound.Writer.TryWrite((fault == GameFaultKind.Flood ? flood : s_bomb.Value, credits)))
                return;
        }
    }

    private byte[] FloodFrame() => GameFrames.Frame(
        _context.Codec.Encode(DemoMessages.WorldNews, new ProtocolValues { ["time"] = World.Now, ["text"] = "Scouts report movement near the wonder." }),
        Options.CompressMessages);

    // zeros deflate about a thousand to one: the frame stays under the frame limit
    private static byte[] BombFrame()
    {
        using var zipped = new MemoryStream();
        using (var gzip = new GZipStream(zipped, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (int written = 0; written < BombInflatedBytes; written += zeros.Length)
                gzip.Write(zeros);
        }
        return GameFrames.Frame(zipped.ToArray(), compress: false);
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "game client {Remote}: fault switch {Fault}")]
    private partial void LogAttack(string remote, GameFaultKind fault);
}
