/*
 * Exercises the development server's fault switches over real HTTP. Each test starts its own
 * services, sets one or more faults through Faults.Set or the admin endpoint, sends requests, and
 * checks what the client receives. A fault must be set before the request it should spoil.
 * Expected lengths and bytes derive from the test pack's data file, 100 bytes where byte i is i,
 * so a prefix comparison also proves position.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Velmora.DevServer.Faults;
using Velmora.DevServer.Tests.Infrastructure;

namespace Velmora.DevServer.Tests.Http;

/// <summary>
/// Delays are asserted as lower bounds on a stopwatch; the one asserted upper bound is the time a
/// hanging server takes to stop.
/// </summary>
public sealed class FaultSwitchTests
{
    /// <summary>
    /// The same string serves as the fault's path and as the requested URL, so the two cannot drift
    /// apart.
    /// </summary>
    private static readonly string s_data = TestPack.UrlPath(TestPack.DataFile);
    private static readonly string s_list = TestPack.UrlPath(TestPack.ListFile);

    [Fact]
    public async Task A_slow_first_byte_holds_the_answer_back_and_then_gives_it_whole()
    {
        await using var running = await RunningServices.StartAsync();
        running.Services.Faults.Set(new Fault { Kind = FaultKind.SlowFirstByte, Path = s_data, DelayMilliseconds = 400 });
        // Started once the server is up and just before the request, so start-up time cannot pass
        // for the delay.
        var clock = Stopwatch.StartNew();

        // GetByteArrayAsync throws on a failure status, so reaching the asserts already means the
        // late answer was a success.
        var body = await running.Client.GetByteArrayAsync(s_data);

        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(400), $"answered after {clock.Elapsed}");
        Assert.Equal(running.Pack.Data, body);
    }

    [Fact]
    public async Task A_body_cut_short_promises_the_whole_length_and_drops_the_connection_after_part_of_it()
    {
        await using var running = await RunningServices.StartAsync();
        running.Services.Faults.Set(new Fault { Kind = FaultKind.CutShort, Path = s_data, CutAfterBytes = 30 });

        // With the default option GetAsync would buffer the body itself and fail there, before the
        // declared length could be read.
        using var response = await running.Client.GetAsync(s_data, HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(100, response.Content.Headers.ContentLength);
        var stream = await response.Content.ReadAsStreamAsync();
        var received = new MemoryStream();

        // CopyToAsync hands over each piece as it arrives, so the bytes sent before the cut are in
        // the buffer when the exception comes. ThrowsAny also accepts types derived from
        // IOException.
        await Assert.ThrowsAnyAsync<IOException>(() => stream.CopyToAsync(received));
        Assert.Equal(running.Pack.Data[..30], received.ToArray());
    }

    /// <summary>
    /// The delta is added to the file's 100 bytes: 100 - 10 = 90 and 100 + 16 = 116.
    /// </summary>
    [Theory]
    [InlineData(-10, 90)]
    [InlineData(16, 116)]
    public async Task A_wrong_size_is_a_well_formed_answer_of_another_length(int delta, int length)
    {
        await using var running = await RunningServices.StartAsync();
        running.Services.Faults.Set(new Fault { Kind = FaultKind.WrongSize, Path = s_data, SizeDelta = delta });

        using var response = await running.Client.GetAsync(s_data);
        // Reading to the end without an exception shows that the body really fills the declared
        // length, unlike a body cut short.
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(length, response.Content.Headers.ContentLength);
        Assert.Equal(length, body.Length);
        // Compares the part both bodies share: 90 bytes for a delta of -10, and 100 for 16, where
        // the content of the 16 added bytes is left open.
        Assert.Equal(running.Pack.Data[..Math.Min(100, length)], body[..Math.Min(100, length)]);
    }

    [Fact]
    public async Task A_wrong_size_on_a_HEAD_declares_the_wrong_length()
    {
        await using var running = await RunningServices.StartAsync();
        running.Services.Faults.Set(new Fault { Kind = FaultKind.WrongSize, Path = s_data, SizeDelta = 5 });

        // A HEAD answer carries no body, so the header alone can show the fault: 100 + 5 = 105.
        using var response = await running.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, s_data));

        Assert.Equal(105, response.Content.Headers.ContentLength);
    }

    /// <summary>
    /// A null delta leaves the body at 100 bytes, -30 gives 70, and 9000 gives 9100.
    /// </summary>
    [Theory]
    [InlineData(null, 100)]
    [InlineData(-30, 70)]
    [InlineData(9000, 9100)]
    public async Task A_chunked_answer_has_no_length_and_gives_the_body_with_the_bytes_asked_fewer_or_extra(int? delta, int length)
    {
        await using var running = await RunningServices.StartAsync();
        running.Services.Faults.Set(new Fault { Kind = FaultKind.Chunked, Path = s_data, SizeDelta = delta });

        using var response = await running.Client.GetAsync(s_data, HttpCompletionOption.ResponseHeadersRead);
        // read before the body: a body read whole gives the content a length
        var declared = response.Content.Headers.ContentLength;
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Null(declared);
        Assert.True(response.Headers.TransferEncodingChunked);
        Assert.Equal(length, body.Length);
        Assert.Equal(running.Pack.Data[..Math.Min(100, length)], body[..Math.Min(100, length)]);
    }

    [Fact]
    public async Task A_trickle_sends_the_headers_at_once_and_then_one_byte_at_a_time()
    {
        await using var running = await RunningServices.StartAsync();
        // The delay applies to each byte here, not once to the whole answer.
        running.Services.Faults.Set(new Fault { Kind = FaultKind.Trickle, Path = s_data, DelayMilliseconds = 400 });
        var clock = Stopwatch.StartNew();

        using var response = await running.Client.GetAsync(s_data, HttpCompletionOption.ResponseHeadersRead);
        // GetAsync returns as soon as the headers are in, so this marks their arrival apart from
        // the first byte's.
        var headers = clock.Elapsed;
        var stream = await response.Content.ReadAsStreamAsync();
        // Room for ten bytes, so that a read returning one shows only one had arrived.
        var buffer = new byte[10];
        int read = await stream.ReadAsync(buffer);
        var first = clock.Elapsed;
        // Kept aside because the loop below reads into the same buffer.
        byte firstByte = buffer[0];
        var more = new MemoryStream();
        // A read may return fewer bytes than asked for, so the loop gathers until it has three.
        // Each read is limited to what is still missing, which stops it exactly after byte 3 of
        // the file.
        while (more.Length < 3)
            more.Write(buffer, 0, await stream.ReadAsync(buffer.AsMemory(0, 3 - (int)more.Length)));
        var fourth = clock.Elapsed;

        Assert.Equal(100, response.Content.Headers.ContentLength);
        Assert.Equal(1, read);
        Assert.Equal(running.Pack.Data[0], firstByte);
        Assert.Equal(running.Pack.Data[1..4], more.ToArray());
        // every byte waits its pause, the first one too: the headers came before it
        Assert.True(first - headers >= TimeSpan.FromMilliseconds(300), $"headers at {headers}, the first byte at {first}");
        // Three pauses of 400 ms make 1200 ms, and the bound of 1100 leaves 100 ms of tolerance;
        // the check above likewise allows 300 for a single pause.
        Assert.True(fourth - first >= TimeSpan.FromMilliseconds(1100), $"three more bytes came within {fourth - first}");
    }

    [Fact]
    public async Task A_wrong_MD5_keeps_the_size_and_changes_the_bytes()
    {
        await using var running = await RunningServices.StartAsync();
        running.Services.Faults.Set(new Fault { Kind = FaultKind.WrongContent, Path = s_data });

        var body = await running.Client.GetByteArrayAsync(s_data);

        Assert.Equal(running.Pack.Data.Length, body.Length);
        // The lengths are already known to be equal, so differing hashes mean that bytes were
        // changed, not added or lost.
        Assert.NotEqual(MD5.HashData(running.Pack.Data), MD5.HashData(body));
    }

    [Fact]
    public async Task A_server_error_answers_500()
    {
        await using var running = await RunningServices.StartAsync();
        running.Services.Faults.Set(new Fault { Kind = FaultKind.ServerError, Path = s_data });

        using var response = await running.Client.GetAsync(s_data);

        // GetAsync does not throw on a failure status, so the 500 arrives as an ordinary response.
        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
    }

    [Fact]
    public async Task A_dropped_connection_gives_no_answer()
    {
        await using var running = await RunningServices.StartAsync();
        running.Services.Faults.Set(new Fault { Kind = FaultKind.DropConnection, Path = s_data });

        // The connection ends before any headers, which HttpClient reports as
        // HttpRequestException, not as a response with a status.
        await Assert.ThrowsAsync<HttpRequestException>(() => running.Client.GetAsync(s_data));
    }

    [Fact]
    public async Task A_hanging_server_answers_nothing_until_the_client_gives_up_and_still_stops_at_once()
    {
        // Not declared with await using, because the test disposes the services itself to time how
        // long stopping takes.
        var running = await RunningServices.StartAsync();
        running.Services.Faults.Set(new Fault { Kind = FaultKind.Hang, Path = s_data });
        // A client of its own, so that the short timeout does not also end the second request,
        // which must still hang when the server stops. HttpClient reports its timeout as
        // TaskCanceledException.
        using var impatient = new HttpClient { BaseAddress = running.Services.AdminUrl, Timeout = TimeSpan.FromMilliseconds(500) };

        await Assert.ThrowsAsync<TaskCanceledException>(() => impatient.GetAsync(s_data));
        // Left unawaited on purpose: this request has to be open while the services are disposed.
        var hanging = running.Client.GetAsync(s_data);
        // Gives the request time to reach the server; without the wait, stopping might be timed
        // with nothing hanging.
        await Task.Delay(200);
        var clock = Stopwatch.StartNew();
        await running.DisposeAsync();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(4), $"stopping took {clock.Elapsed}");
        // Awaiting the abandoned request observes its failure. The exception type depends on how
        // the connection was torn down, so any is accepted.
        await Assert.ThrowsAnyAsync<Exception>(() => hanging);
    }

    [Fact]
    public async Task Garbage_JSON_from_the_update_host_does_not_parse()
    {
        await using var running = await RunningServices.StartAsync();
        // The path is given without a query, while the request below carries one, so the switch
        // has to match on the path alone.
        running.Services.Faults.Set(new Fault { Kind = FaultKind.GarbageJson, Path = "/login/Signin/GetNoticeUpdateAddress" });

        var text = await running.Client.GetStringAsync("login/Signin/GetNoticeUpdateAddress?version=5.0.300");

        // Parse throws a type derived from JsonException, which an exact-type assert would reject.
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(text));
    }

    [Fact]
    public async Task A_path_switch_spoils_its_path_only_and_wins_over_the_global_one()
    {
        await using var running = await RunningServices.StartAsync();
        // A fault without a path is the global one and applies to paths that have no switch of
        // their own.
        running.Services.Faults.Set(new Fault { Kind = FaultKind.ServerError });
        running.Services.Faults.Set(new Fault { Kind = FaultKind.WrongSize, Path = s_data, SizeDelta = -50 });

        // The path's switch gives 100 - 50 = 50 bytes. Had the global error won, this call would
        // have thrown on the 500.
        var data = await running.Client.GetByteArrayAsync(s_data);
        using var list = await running.Client.GetAsync(s_list);
        // Clearing with null lifts the global fault, as the list file's second answer shows. The
        // data file is not requested again, so the test says nothing of its switch.
        running.Services.Faults.Clear(null);
        using var listAfter = await running.Client.GetAsync(s_list);

        Assert.Equal(50, data.Length);
        Assert.Equal(HttpStatusCode.InternalServerError, list.StatusCode);
        Assert.Equal(HttpStatusCode.OK, listAfter.StatusCode);
    }

    [Fact]
    public async Task A_counted_switch_spoils_that_many_requests_and_then_turns_itself_off()
    {
        await using var running = await RunningServices.StartAsync();
        running.Services.Faults.Set(new Fault { Kind = FaultKind.ServerError, Path = s_data, Times = 2 });

        var statuses = new List<HttpStatusCode>();
        // The requests run one after another, so the count falls in a known order: 500, 500, then
        // 200.
        for (int i = 0; i < 3; i++)
        {
            using var response = await running.Client.GetAsync(s_data);
            statuses.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.InternalServerError, HttpStatusCode.InternalServerError, HttpStatusCode.OK], statuses);
        // A spent switch leaves the active list instead of staying there with nothing left to
        // count.
        Assert.Empty(running.Services.Faults.Active);
    }

    [Fact]
    public async Task The_admin_endpoint_sets_lists_and_clears_switches_and_no_fault_touches_it()
    {
        await using var running = await RunningServices.StartAsync();
        const string faults = "_admin/faults";

        // No path is given, so the switch is global. The admin calls that follow would fail if it
        // reached them too.
        using var set = await running.Client.PostAsync(faults, new StringContent("{\"Kind\":\"DropConnection\",\"Times\":3}", Encoding.UTF8, "application/json"));
        using var listed = JsonDocument.Parse(await running.Client.GetStringAsync(faults));
        // Shows that the posted switch is in force for ordinary paths while the admin endpoint
        // keeps answering.
        await Assert.ThrowsAsync<HttpRequestException>(() => running.Client.GetAsync(s_list));
        // A kind that does not exist must be refused with 400 and not accepted as some default
        // fault.
        using var bad = await running.Client.PostAsync(faults, new StringContent("{\"Kind\":\"Nonsense\"}", Encoding.UTF8, "application/json"));
        using var cleared = await running.Client.DeleteAsync(faults);

        Assert.Equal(HttpStatusCode.NoContent, set.StatusCode);
        var fault = Assert.Single(listed.RootElement.EnumerateArray());
        Assert.Equal("DropConnection", fault.GetProperty("Kind").GetString());
        // The posted JSON named no delay, so the listing shows the fault's default of 2000 ms.
        Assert.Equal(2000, fault.GetProperty("DelayMilliseconds").GetInt32());
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, cleared.StatusCode);
        Assert.Empty(running.Services.Faults.Active);
        // Requested after the DELETE: the file that was dropped before is now served again.
        Assert.Equal(HttpStatusCode.OK, (await running.Client.GetAsync(s_list)).StatusCode);
    }
}
