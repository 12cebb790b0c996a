/*
 * Posts crash reports over HTTP to running dev services and checks both the answer and what was
 * stored. Both tests start services of their own, whose report file lies in a fresh temporary
 * folder, so what they count comes from their own requests. Stored reports are read back through
 * the services' CrashReports, and in the first test also as raw lines of the file.
 */
using System.Net;
using System.Text;
using Velmora.DevServer.Tests.Infrastructure;

namespace Velmora.DevServer.Tests.Http;

public sealed class CrashReportTests
{
    private const string Path = "Report/AndroidReport/PostRequest";

    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    [Fact]
    public async Task Each_report_lands_as_one_JSON_line_in_arrival_order()
    {
        await using var running = await RunningServices.StartAsync();

        // The body has a real line break between its properties and an escaped one inside datas.
        // Kept as sent it would fill two lines of the file, so the count of 2 for both reports
        // shows that the real break is gone, while the escaped one must come back in the value.
        using var first = await running.Client.PostAsync(Path, Json("{\"type\":\"Error\",\n  \"datas\":\"GameVersion:5.0.300;\\nStackTrace:a;\"}"));
        using var second = await running.Client.PostAsync(Path, Json("{\"type\":\"Crash\",\"datas\":\"崩溃\"}"));

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("ok", await second.Content.ReadAsStringAsync());
        var lines = File.ReadAllLines(running.ReportFile);
        Assert.Equal(2, lines.Length);
        Assert.Equal(["Error", "Crash"], running.Services.CrashReports!.ReadAll().Select(r => r.GetProperty("type").GetString()));
        Assert.Equal("GameVersion:5.0.300;\nStackTrace:a;", running.Services.CrashReports.ReadAll()[0].GetProperty("datas").GetString());
        Assert.Equal("崩溃", running.Services.CrashReports.ReadAll()[1].GetProperty("datas").GetString());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public async Task A_body_that_is_no_JSON_object_is_refused_and_not_stored(string body)
    {
        await using var running = await RunningServices.StartAsync();

        using var response = await running.Client.PostAsync(Path, Json(body));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(running.Services.CrashReports!.ReadAll());
    }
}
