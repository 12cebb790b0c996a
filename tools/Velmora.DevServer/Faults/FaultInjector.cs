using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Velmora.DevServer.Faults;

/// <summary>
/// The middleware in front of the services: spoils a request's answer as its fault switch says. Faults
/// that change the body let the service answer into memory first, then send the spoiled copy.
/// </summary>
internal sealed class FaultInjector(FaultSwitches switches, CancellationToken serverStopping)
{
    private static readonly byte[] s_garbageJson = Encoding.UTF8.GetBytes("{\"_code\":\"1\",\"ServerVersion\":\"5.0.3");

    private static readonly TimeSpan s_cutShortPause = TimeSpan.FromMilliseconds(250);

    private const int DefaultSizeDelta = 16;
    private const int ChunkBytes = 4096;

    /// <summary>Paths no fault touches: the switches themselves.</summary>
    public const string ExemptPrefix = "/_admin";

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var path = context.Request.Path.Value ?? string.Empty;
        if (path.StartsWith(ExemptPrefix, StringComparison.Ordinal) || switches.Take(path) is not { } fault)
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        switch (fault.Kind)
        {
            case FaultKind.SlowFirstByte:
                await Task.Delay(fault.DelayMilliseconds, context.RequestAborted).ConfigureAwait(false);
                await next(context).ConfigureAwait(false);
                break;
            case FaultKind.ServerError:
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                break;
            case FaultKind.DropConnection:
                context.Abort();
                break;
            case FaultKind.Hang:
                await HangAsync(context).ConfigureAwait(false);
                break;
            case FaultKind.HugeList:
                await HugeAsync(context, fault).ConfigureAwait(false);
                break;
            case FaultKind.ServeOtherFile:
                context.Request.Path = fault.OtherPath ?? path;
                await next(context).ConfigureAwait(false);
                break;
            default:
                await SpoilBodyAsync(context, next, fault).ConfigureAwait(false);
                break;
        }
    }

    private async Task HangAsync(HttpContext context)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, serverStopping);
        try
        {
            await Task.Delay(Timeout.Infinite, either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        context.Abort();
    }

    /// <summary>Sends a body of the fault's length, made as it goes, so the server holds none of it.</summary>
    private static async Task HugeAsync(HttpContext context, Fault fault)
    {
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json";
        if (fault.DeclareLength)
            response.ContentLength = fault.HugeBytes;
        if (HttpMethods.IsHead(context.Request.Method))
            return;
        var block = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
        block[0] = (byte)'[';
        for (long left = fault.HugeBytes; left > 0; left -= block.Length)
        {
            await response.Body.WriteAsync(block.AsMemory(0, (int)Math.Min(block.Length, left)), context.RequestAborted).ConfigureAwait(false);
            block[0] = (byte)' ';
        }
    }

    /// <summary>
    /// The first run of 32 hexadecimal digits (an MD5) with its first digit changed; in a list without one (the
    /// load manager's index) its first decimal digit, a version or a file's text.
    /// </summary>
    private static void ForgeDigest(byte[] body)
    {
        int run = 0;
        for (int i = 0; i < body.Length; i++)
        {
            run = Uri.IsHexDigit((char)body[i]) ? run + 1 : 0;
            if (run == 32 && (i + 1 == body.Length || !Uri.IsHexDigit((char)body[i + 1])))
            {
                ChangeDigit(body, i - 31);
                return;
            }
        }
        int digit = Array.FindIndex(body, b => char.IsAsciiDigit((char)b));
        if (digit >= 0)
            ChangeDigit(body, digit);
    }

    private static void ChangeDigit(byte[] body, int at) => body[at] = body[at] == (byte)'0' ? (byte)'1' : (byte)'0';

    /// <summary>The first character of the "signature" value changed to another Base64 character.</summary>
    private static void ForgeSignature(byte[] body)
    {
        var marker = "\"signature\": \""u8;
        int at = body.AsSpan().IndexOf(marker);
        if (at < 0)
            return;
        int first = at + marker.Length;
        body[first] = body[first] == (byte)'A' ? (byte)'B' : (byte)'A';
    }

    private static async Task SpoilBodyAsync(HttpContext context, RequestDelegate next, Fault fault)
    {
        var response = context.Response;
        var realBody = response.Body;
        using var answer = new MemoryStream();
        response.Body = answer;
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            response.Body = realBody;
        }
        var body = answer.ToArray();
        bool head = HttpMethods.IsHead(context.Request.Method);
        switch (fault.Kind)
        {
            case FaultKind.CutShort when !head:
                int sent = Math.Clamp(fault.CutAfterBytes ?? body.Length / 2, 0, Math.Max(body.Length - 1, 0));
                response.ContentLength = body.Length;
                await response.Body.WriteAsync(body.AsMemory(0, sent)).ConfigureAwait(false);
                await response.Body.FlushAsync().ConfigureAwait(false);
                // the drop resets the connection, and a reset throws away what the client has not read yet:
                // it gets a moment to take the part that was sent
                await Task.Delay(s_cutShortPause, context.RequestAborted).ConfigureAwait(false);
                context.Abort();
                return;
            case FaultKind.WrongSize:
                int delta = fault.SizeDelta ?? DefaultSizeDelta;
                long declared = (head ? response.ContentLength ?? 0 : body.Length) + delta;
                body = Resize(body, delta);
                response.ContentLength = head ? Math.Max(0, declared) : body.Length;
                break;
            case FaultKind.Chunked:
                response.ContentLength = null;
                if (!head)
                    await SendChunkedAsync(response, Resize(body, fault.SizeDelta ?? 0), context.RequestAborted).ConfigureAwait(false);
                return;
            case FaultKind.Trickle:
                response.ContentLength = head ? response.ContentLength : body.Length;
                if (!head)
                    await TrickleAsync(response, body, TimeSpan.FromMilliseconds(fault.DelayMilliseconds), context.RequestAborted).ConfigureAwait(false);
                return;
            case FaultKind.WrongContent:
                for (int i = 0; i < body.Length; i++)
                    body[i] ^= 0xA5;
                break;
            case FaultKind.ForgedList:
                ForgeDigest(body);
                break;
            case FaultKind.ForgedSignature:
                ForgeSignature(body);
                break;
            case FaultKind.GarbageJson:
                response.StatusCode = StatusCodes.Status200OK;
                response.Headers.Remove(HeaderNames.ContentRange);
                response.ContentType = "application/json";
                body = head ? [] : s_garbageJson;
                response.ContentLength = s_garbageJson.Length;
                break;
        }
        if (!head)
        {
            response.ContentLength ??= body.Length;
            await response.Body.WriteAsync(body).ConfigureAwait(false);
        }
    }

    private static byte[] Resize(byte[] body, int delta) =>
        delta < 0 ? body[..Math.Max(0, body.Length + delta)] : [.. body, .. new byte[delta]];

    // each piece flushed by itself goes out as a chunk of its own
    private static async Task SendChunkedAsync(HttpResponse response, byte[] body, CancellationToken cancel)
    {
        await response.StartAsync(cancel).ConfigureAwait(false);
        for (int at = 0; at < body.Length; at += ChunkBytes)
        {
            await response.Body.WriteAsync(body.AsMemory(at, Math.Min(ChunkBytes, body.Length - at)), cancel).ConfigureAwait(false);
            await response.Body.FlushAsync(cancel).ConfigureAwait(false);
        }
    }

    private static async Task TrickleAsync(HttpResponse response, byte[] body, TimeSpan pause, CancellationToken cancel)
    {
        await response.StartAsync(cancel).ConfigureAwait(false);
        await response.Body.FlushAsync(cancel).ConfigureAwait(false);
        try
        {
            for (int at = 0; at < body.Length; at++)
            {
                await Task.Delay(pause, cancel).ConfigureAwait(false);
                await response.Body.WriteAsync(body.AsMemory(at, 1), cancel).ConfigureAwait(false);
                await response.Body.FlushAsync(cancel).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // the client gave up waiting: what a trickle is for
        }
    }
}
