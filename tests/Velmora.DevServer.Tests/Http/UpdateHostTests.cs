/*
 * Asks the update host which update set is current and where its content server is, and checks the
 * JSON answer. The answer's fields depend on the options, so tests that need other settings pass
 * StartAsync a function that adjusts the usual ones. The last test calls DevServices directly,
 * because RunningServices brings a pack that already holds an update set.
 */
using System.Net;
using System.Text.Json;
using Velmora.DevServer.Http;
using Velmora.DevServer.Tests.Infrastructure;

namespace Velmora.DevServer.Tests.Http;

public sealed class UpdateHostTests
{
    private const string Query = "login/Signin/GetNoticeUpdateAddress?version=5.0.300";

    [Fact]
    public async Task The_update_host_names_the_update_sets_version_and_the_content_server_without_a_trailing_slash()
    {
        await using var running = await RunningServices.StartAsync(o => o with { UpdateHost = new UpdateHostOptions { AppUrl = "http://apps.test/velmora" } });

        using var answer = JsonDocument.Parse(await running.Client.GetStringAsync(Query));

        var root = answer.RootElement;
        // Compares the names as a sequence, so a changed order fails as well as a missing or added
        // field.
        Assert.Equal(["_code", "ServerVersion", "AppUrl", "Url", "Notice_Content", "Notice_Name"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("1", root.GetProperty("_code").GetString());
        Assert.Equal(TestPack.Version, root.GetProperty("ServerVersion").GetString());
        Assert.Equal("http://apps.test/velmora", root.GetProperty("AppUrl").GetString());
        // The Uri's text ends in a slash, which the answer must drop: the client appends
        // "/Android/..." and would otherwise ask for a path with two slashes.
        Assert.Equal(running.Services.ContentServerUrl!.ToString().TrimEnd('/'), root.GetProperty("Url").GetString());
        Assert.False(string.IsNullOrEmpty(root.GetProperty("Notice_Content").GetString()));
        // the list the client fetches next is where the answer says
        using var list = await running.Client.GetAsync(root.GetProperty("Url").GetString() + "/Android/" + TestPack.Version + "/Files.txt");
        Assert.Equal(HttpStatusCode.OK, list.StatusCode);
    }

    [Fact]
    public async Task Without_an_app_page_the_answer_holds_null_and_a_content_server_elsewhere_is_named()
    {
        await using var running = await RunningServices.StartAsync(o => o with
        {
            RunContentServer = false,
            UpdateHost = new UpdateHostOptions { ContentServerUrl = "http://cdn.test:81/" },
        });

        using var answer = JsonDocument.Parse(await running.Client.GetStringAsync(Query));

        Assert.Equal(JsonValueKind.Null, answer.RootElement.GetProperty("AppUrl").ValueKind);
        // The configured address loses its trailing slash too, just as the services' own does.
        Assert.Equal("http://cdn.test:81", answer.RootElement.GetProperty("Url").GetString());
        Assert.Null(running.Services.ContentServerUrl);
        // With the content server off, the admin address does not serve the list file either,
        // although the pack still holds it.
        Assert.Equal(HttpStatusCode.NotFound, (await running.Client.GetAsync(TestPack.UrlPath(TestPack.ListFile))).StatusCode);
    }

    [Fact]
    public async Task A_query_without_a_version_is_refused_with_code_0()
    {
        await using var running = await RunningServices.StartAsync();

        // GetStringAsync throws on an error status, so the refusal has to arrive as a successful
        // answer with the code inside its JSON.
        using var answer = JsonDocument.Parse(await running.Client.GetStringAsync("login/Signin/GetNoticeUpdateAddress"));

        Assert.Equal("0", answer.RootElement.GetProperty("_code").GetString());
    }

    [Fact]
    public async Task The_services_refuse_to_start_without_an_update_set_to_announce()
    {
        using var empty = new TempFolder();

        var error = await Assert.ThrowsAsync<ArgumentException>(() =>
            DevServices.StartAsync(new DevServicesOptions { RunGameServer = false, ContentFolder = empty.Path }));

        Assert.Contains("no update set", error.Message, StringComparison.Ordinal);
    }
}
