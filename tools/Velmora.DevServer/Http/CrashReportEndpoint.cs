/*
 * Checks a posted crash report step by step, stated size, JSON syntax, then object at the root,
 * and hands it to CrashReportStore only when all pass. Each failed check answers with its own
 * error, and nothing is stored.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Velmora.DevServer.Http;

/// <summary>The crash-report endpoint: POST "/Report/AndroidReport/PostRequest" with a JSON object; each one is stored as a line.</summary>
internal static class CrashReportEndpoint
{
    public const string Path = "/Report/AndroidReport/PostRequest";
    private const int MaxReportBytes = 1024 * 1024;

    public static void Map(WebApplication app, CrashReportStore store) => app.MapPost(Path, async (HttpContext context) =>
    {
        if (context.Request.ContentLength > MaxReportBytes)
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        JsonElement report;
        try
        {
            using var document = await JsonDocument.ParseAsync(context.Request.Body, cancellationToken: context.RequestAborted).ConfigureAwait(false);
            // The clone outlives the document, which is disposed when the try block ends; the bare
            // root element would be unusable after that.
            report = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            return Results.BadRequest("not JSON: " + e.Message);
        }
        // Valid JSON such as 5, [] or null gets this far and is refused here.
        if (report.ValueKind != JsonValueKind.Object)
            return Results.BadRequest("a report is a JSON object");
        store.Add(report);
        return Results.Text("ok");
    });
}
