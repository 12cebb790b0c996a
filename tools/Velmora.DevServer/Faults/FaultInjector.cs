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
