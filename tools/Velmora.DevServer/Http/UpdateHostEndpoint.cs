using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Velmora.DevServer.Http;

/// <summary>
/// The update host: "login/Signin/GetNoticeUpdateAddress?version=…" answers where the current content
/// lives. "ServerVersion" is the update set's version and "Url" the content server's base without a
/// trailing "/"; a query without a version is refused with "_code" "0".
/// </summary>
internal sealed class UpdateHostEndpoint(string serverVersion, UpdateHostOptions options)
{
    public const string QueryPath = "/login/Signin/GetNoticeUpdateAddress";

    /// <summary>The content server's base URL for the answer; set once the services know their address.</summary>
    public string ContentServerUrl { get; set; } = string.Empty;

    public void Map(WebApplication app) => app.MapGet(QueryPath, (string? version) =>
    {
        var url = (options.ContentServerUrl ?? ContentServerUrl).TrimEnd('/');
        var answer = string.IsNullOrWhiteSpace(version)
            ? new UpdateAnswer(UpdateAnswer.Refused, string.Empty, null, string.Empty, "The query names no version.", options.NoticeName)
            : new UpdateAnswer(UpdateAnswer.Success, serverVersion, options.AppUrl, url, options.NoticeContent, options.NoticeName);
        return Results.Json(answer, DevServerJsonContext.Default.UpdateAnswer);
    });
}
