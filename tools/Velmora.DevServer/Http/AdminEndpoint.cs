using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Velmora.DevServer.Faults;

namespace Velmora.DevServer.Http;

/// <summary>
/// The fault switches over HTTP, for tests that run the services as a command: GET "/_admin/faults" lists
/// them, POST sets one (a <see cref="Fault"/> as JSON, e.g. {"Kind":"ServerError","Path":"/x","Times":1}),
/// DELETE clears the one of "?path=" or, without it, all.
/// </summary>
internal static class AdminEndpoint
{
    public const string FaultsPath = FaultInjector.ExemptPrefix + "/faults";

    public static void Map(WebApplication app, FaultSwitches faults)
    {
        app.MapGet(FaultsPath, () => Results.Json(faults.Active.ToArray(), DevServerJsonContext.Default.FaultArray));
        app.MapPost(FaultsPath, async (HttpContext context) =>
        {
            try
            {
                var request = await JsonSerializer.DeserializeAsync(context.Request.Body, DevServerJsonContext.Default.FaultRequest, context.RequestAborted).ConfigureAwait(false);
                if (request is null)
                    return Results.BadRequest("no fault");
                faults.Set(request.ToFault());
            }
            catch (Exception e) when (e is JsonException or ArgumentOutOfRangeException)
            {
                return Results.BadRequest(e.Message);
            }
            return Results.NoContent();
        });
        app.MapDelete(FaultsPath, (string? path) =>
        {
            if (path is null)
                faults.ClearAll();
            else
                faults.Clear(path);
            return Results.NoContent();
        });
    }
}
