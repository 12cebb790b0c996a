/*
 * Starts a game server for each networked test and talks to it over sockets, checking answers,
 * unasked pushes, refusals and how connections end. The usual path is to start, connect, log in,
 * send a request and wait for a message by name. Tests that depend on the exact next message, or
 * on silence, set the push interval to an hour so that periodic ticks can't get in between. The
 * compression test uses a bare socket to see the bytes on the wire, and the camp expiry test
 * drives GameWorld directly with a fake clock.
 */
using System.Net.Sockets;
using Microsoft.Extensions.Time.Testing;
using Velmora.DevServer.Game;
using Velmora.DevServer.Protocol;
using Velmora.DevServer.Tests.Infrastructure;

namespace Velmora.DevServer.Tests.Game;

public sealed class GameServerTests
{
    /// <summary>
    /// How long the two-player test listens before it concludes that nothing more is coming for
    /// Bob.
    /// </summary>
    private static readonly TimeSpan s_quiet = TimeSpan.FromMilliseconds(600);

    [Fact]
    public async Task A_login_gives_the_player_a_city_among_a_few_dozen_units_of_the_map()
    {
        await using var running = RunningGameServer.Start();
        await using var client = await running.ConnectAsync();

        var answer = await client.LoginAsync("Alice");
        await client.SendAsync(DemoMessages.MapUnitsRequest);
        var units = (await client.WaitForAsync(DemoMessages.MapUnits)).Values.Get<List<object?>>("units").Cast<ProtocolValues>().ToList();

        Assert.Equal("Alice", answer.Values.Get<string>("name"));
        int city = answer.Values.Get<int>("cityTile");
        long now = answer.Values.Get<long>("serverTime");
        // The upper bound is read after the answer has arrived, so a server on the same clock
        // can't exceed it; the minute below leaves room for a slow run.
        Assert.InRange(now, DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        Assert.InRange(units.Count, 24, 60);
        // Single fails on none as well as on two, so this also proves that the player sees just
        // one city as their own.
        var own = Assert.Single(units, u => u.Get<byte>("kind") == (byte)MapUnitKind.OwnCity);
        Assert.Equal(city, own.Get<int>("tile"));
        Assert.Equal(answer.Values.Get<int>("playerId"), own.Get<int>("ownerId"));
        Assert.Single(units, u => u.Get<byte>("kind") == (byte)MapUnitKind.Wonder);
        var camps = units.Where(u => u.Get<byte>("kind") == (byte)MapUnitKind.Npc).ToList();
        Assert.NotEmpty(camps);
        Assert.All(camps, c => Assert.InRange(c.Get<short>("level"), 1, 10));
        // Compared with the server's own time from the login answer, not with the test's clock.
        Assert.All(camps, c => Assert.True(c.Get<long>("expireTime") > now));
        Assert.Contains(units, u => u.Get<byte>("kind") == (byte)MapUnitKind.OtherCity);
        // one unit a tile, every tile inside the 256 × 256 ids the scripts exchange
        Assert.Equal(units.Count, units.Select(u => u.Get<int>("tile")).Distinct().Count());
        Assert.All(units, u => Assert.InRange(u.Get<int>("tile"), 0, TileId.Columns * TileId.Rows - 1));
    }

    [Fact]
    public async Task A_march_is_answered_then_fought_on_arrival_and_reported_by_a_battle_record_and_a_mail()
    {
        // The hour keeps a periodic tick from slipping in between the battle report and the mail,
        // which is read below as the very next message.
        await using var running = RunningGameServer.Start(RunningGameServer.Quick with { PushInterval = TimeSpan.FromHours(1) });
        await using var client = await running.ConnectAsync();
        var login = await client.LoginAsync("Alice");
        var camp = await FirstCampAsync(client);

        await client.SendAsync(DemoMessages.MarchRequest, new ProtocolValues { ["targetTile"] = camp.Get<int>("tile") });
        var march = await client.WaitForAsync(DemoMessages.March);
        var report = await client.WaitForAsync(DemoMessages.BattleReport);
        // NextAsync takes whatever comes next, so this pins the order: the mail directly follows
        // the report.
        var mail = await client.NextAsync();
        await client.SendAsync(DemoMessages.MailListRequest);
        var mails = (await client.WaitForAsync(DemoMessages.MailList)).Values.Get<List<object?>>("mails").Cast<ProtocolValues>().ToList();

        int marchId = march.Values.Get<int>("marchId");
        Assert.Equal(login.Values.Get<int>("cityTile"), march.Values.Get<int>("fromTile"));
        Assert.Equal(camp.Get<int>("tile"), march.Values.Get<int>("toTile"));
        // The difference of the two stamps is compared, which makes the check independent of when
        // the march began.
        Assert.Equal(200, march.Values.Get<long>("arriveTime") - march.Values.Get<long>("startTime"));

        Assert.Equal(marchId, report.Values.Get<int>("marchId"));
        var result = report.Values.Get<BattleResult>("result");
        Assert.Equal(result.GetWinner(), report.Values.Get<byte>("winner"));
        // The attacking player is br1 and the attacked camp br2; the checks below depend on these
        // sides.
        Assert.Equal("Alice", result.br1.playerName);
        Assert.Equal(camp.Get<string>("name"), result.br2.playerName);
        Assert.NotEmpty(result.br2.soldiers);
        Assert.All(result.br1.soldiers.Concat(result.br2.soldiers), s => Assert.InRange(s.num_left, 0, s.num));
        // The attacker's kills must equal the defender's losses: a camp of 100 soldiers with 30
        // left has to show 70 kills.
        Assert.Equal(result.br2.TotalSoldierNum() - result.br2.soldiers.Sum(s => s.num_left), result.br1.killSoldierNum);

        Assert.Equal(DemoMessages.NewMail, mail.Name);
        var battleMail = mail.Values.Get<ProtocolValues>("mail");
        Assert.Equal(marchId, battleMail.Get<int>("marchId"));
        Assert.Equal((byte)MailKind.BattleReport, battleMail.Get<byte>("kind"));
        Assert.Contains(camp.Get<string>("name")!, battleMail.Get<string>("title"));
        // newest first: the battle's mail, then the welcome
        Assert.Equal([battleMail.Get<int>("mailId"), mails[1].Get<int>("mailId")], mails.Select(m => m.Get<int>("mailId")));
        Assert.Equal((byte)MailKind.System, mails[1].Get<byte>("kind"));
    }

    [Fact]
    public async Task A_logged_in_player_hears_the_resource_tick_and_world_news_every_few_moments()
    {
        await using var running = RunningGameServer.Start();
        await using var client = await running.ConnectAsync();
        await client.LoginAsync("Alice");

        // Growth only shows between two ticks. Waiting for the news in between also proves that
        // ticks go on after it.
        var first = await client.WaitForAsync(DemoMessages.ResourceTick);
        var news = await client.WaitForAsync(DemoMessages.WorldNews);
        var second = await client.WaitForAsync(DemoMessages.ResourceTick);

        Assert.False(string.IsNullOrEmpty(news.Values.Get<string>("text")));
        Assert.True(second.Values.Get<long>("gold") > first.Values.Get<long>("gold"));
        Assert.True(second.Values.Get<long>("food") > first.Values.Get<long>("food"));
    }

    [Fact]
    public async Task The_stores_are_pushed_right_after_the_login_without_waiting_for_the_interval()
    {
        // With an hour between pushes, a tick that arrives while the test waits can only come from
        // the login itself.
        await using var running = RunningGameServer.Start(RunningGameServer.Quick with { PushInterval = TimeSpan.FromHours(1) });
        await using var client = await running.ConnectAsync();
        await client.LoginAsync("Alice");

        // Both messages are read with NextAsync, so the tick has to be the first thing after the
        // login answer and the news the second.
        var tick = await client.NextAsync();

        Assert.Equal(DemoMessages.ResourceTick, tick.Name);
        Assert.Equal(DemoMessages.WorldNews, (await client.NextAsync()).Name);
    }

    /// <summary>
    /// Each row says whether to log in first, what to send with which values, and the code expected
    /// back. The name rows cover blank text and 33 characters, and the last row sends the error
    /// message, which otherwise travels from server to client.
    /// </summary>
    public static TheoryData<bool, string, ProtocolValues, ErrorCode> Refusals => new()
    {
        { false, DemoMessages.MapUnitsRequest, [], ErrorCode.NotLoggedIn },
        { false, DemoMessages.MarchRequest, new() { ["targetTile"] = 1 }, ErrorCode.NotLoggedIn },
        { false, DemoMessages.LoginRequest, new() { ["name"] = "  " }, ErrorCode.BadName },
        { false, DemoMessages.LoginRequest, new() { ["name"] = new string('x', 33) }, ErrorCode.BadName },
        { true, DemoMessages.LoginRequest, new() { ["name"] = "Bob" }, ErrorCode.AlreadyLoggedIn },
        { true, DemoMessages.MarchRequest, new() { ["targetTile"] = TileId.Of(1, 1) }, ErrorCode.NoTarget },
        { true, DemoMessages.Error, new() { ["request"] = 0, ["code"] = 0, ["text"] = "x" }, ErrorCode.Unexpected },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_request_the_server_cannot_serve_is_refused_with_its_id_and_a_code(bool loggedIn, string request, ProtocolValues values, ErrorCode code)
    {
        // No periodic push can mix with the refusal during the test.
        await using var running = RunningGameServer.Start(RunningGameServer.Quick with { PushInterval = TimeSpan.FromHours(1) });
        await using var client = await running.ConnectAsync();
        if (loggedIn)
            await client.LoginAsync("Alice");

        await client.SendAsync(request, values);
        var error = await client.WaitForAsync(DemoMessages.Error);

        // The error carries the numeric id of the refused request, looked up here in the protocol
        // table, so a client can tell which request failed.
        Assert.Equal(DemoProtocol.Table[request].Id, error.Values.Get<int>("request"));
        Assert.Equal((int)code, error.Values.Get<int>("code"));
    }

    [Fact]
    public async Task A_march_on_the_players_own_city_is_refused()
    {
        await using var running = RunningGameServer.Start();
        await using var client = await running.ConnectAsync();
        var login = await client.LoginAsync("Alice");

        // The server picks the city's tile, so the target has to come from the login answer.
        await client.SendAsync(DemoMessages.MarchRequest, new ProtocolValues { ["targetTile"] = login.Values.Get<int>("cityTile") });

        Assert.Equal((int)ErrorCode.OwnCity, (await client.WaitForAsync(DemoMessages.Error)).Values.Get<int>("code"));
    }

    [Fact]
    public async Task A_body_that_fits_no_message_is_refused_and_the_connection_goes_on()
    {
        await using var running = RunningGameServer.Start();
        await using var client = await running.ConnectAsync();

        // The frame itself is well formed and only its body is nonsense. The server therefore
        // still knows where the next frame starts, which lets the login that follows succeed on
        // the same connection.
        await client.SendRawAsync(GameFrames.Frame([0x7F, 0x7F, 1, 2, 3], compress: false));
        var error = await client.WaitForAsync(DemoMessages.Error);
        var login = await client.LoginAsync("Alice");

        Assert.Equal((int)ErrorCode.Malformed, error.Values.Get<int>("code"));
        Assert.Equal("Alice", login.Values.Get<string>("name"));
    }

    /// <summary>
    /// The length is two bytes, high byte first, and counts itself, so 2 is the smallest that makes
    /// sense. The rows give 1, 0 and 0x9C40, which is 40000 and above the limit of 32767.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00, 0x01 })]
    [InlineData(new byte[] { 0x00, 0x00 })]
    [InlineData(new byte[] { 0x9C, 0x40, 0x00 })]
    public async Task A_stream_with_a_frame_length_outside_2_to_32767_is_closed(byte[] bytes)
    {
        await using var running = RunningGameServer.Start();
        await using var client = await running.ConnectAsync();

        // No complete body follows the header, so the server has to close on the length alone; one
        // that waited for the rest would let the wait below time out.
        await client.SendRawAsync(bytes);
        await client.Closed.WaitAsync(GameTestClient.Patience);

        Assert.True(client.ClosedCleanly);
    }

    [Fact]
    public async Task Two_players_at_once_have_their_own_ids_cities_and_battles()
    {
        await using var running = RunningGameServer.Start(RunningGameServer.Quick with { PushInterval = TimeSpan.FromHours(1) });
        await using var alice = await running.ConnectAsync();
        await using var bob = await running.ConnectAsync();

        var aliceLogin = await alice.LoginAsync("Alice");
        var bobLogin = await bob.LoginAsync("Bob");
        // The camp lookup in the argument finishes its own request and answer on Alice's
        // connection before the march is sent.
        await alice.SendAsync(DemoMessages.MarchRequest, new ProtocolValues { ["targetTile"] = (await FirstCampAsync(alice)).Get<int>("tile") });
        // Waiting for the report makes sure the battle is over before Bob's view is taken and the
        // quiet time starts.
        await alice.WaitForAsync(DemoMessages.BattleReport);
        await bob.SendAsync(DemoMessages.MapUnitsRequest);
        var bobsView = (await bob.WaitForAsync(DemoMessages.MapUnits)).Values.Get<List<object?>>("units").Cast<ProtocolValues>().ToList();
        // A message that must not come can't be awaited, so the test gives a misdirected one time
        // to reach Bob before looking through what he received.
        await Task.Delay(s_quiet);

        Assert.NotEqual(aliceLogin.Values.Get<int>("playerId"), bobLogin.Values.Get<int>("playerId"));
        Assert.NotEqual(aliceLogin.Values.Get<int>("cityTile"), bobLogin.Values.Get<int>("cityTile"));
        // The same tile that is Alice's own city in her view has to appear once in Bob's, marked
        // as another player's.
        var alicesCity = Assert.Single(bobsView, u => u.Get<int>("tile") == aliceLogin.Values.Get<int>("cityTile"));
        Assert.Equal((byte)MapUnitKind.OtherCity, alicesCity.Get<byte>("kind"));
        Assert.Equal(2, running.Server.ConnectionCount);
        // Sorted before comparing, so the order in which the server lists its players doesn't
        // matter.
        Assert.Equal(["Alice", "Bob"], running.Server.LoggedInPlayers.Order());
        Assert.DoesNotContain(bob.Seen, m => m.Name is DemoMessages.BattleReport or DemoMessages.March or DemoMessages.NewMail);
    }

    [Fact]
    public async Task With_message_compression_on_bodies_travel_gzipped_both_ways()
    {
        await using var running = RunningGameServer.Start(RunningGameServer.Quick with { CompressMessages = true });
        // A bare socket is used because the test has to see the body while it is still compressed.
        using var raw = new Socket(SocketType.Stream, ProtocolType.Tcp);
        await raw.ConnectAsync(running.Server.EndPoint);
        var login = new ProtocolCodec(DemoProtocol.Table).Encode(DemoMessages.LoginRequest, new ProtocolValues { ["name"] = "Alice" });

        await raw.SendAsync(GameFrames.Frame(login, compress: true).AsMemory());
        var header = new byte[2];
        await ReceiveExactlyAsync(raw, header);
        // The length includes its own two bytes: a header of 0x00 0x40 means 64, which leaves a
        // body of 62.
        var body = new byte[((header[0] << 8) | header[1]) - 2];
        await ReceiveExactlyAsync(raw, body);

        // These two bytes open every gzip stream, so this proves that the answer was compressed
        // before it is unpacked below.
        Assert.Equal([0x1F, 0x8B], body[..2]);
        var answer = new ProtocolCodec(DemoProtocol.Table).Decode(CGZipUtil.Decompress(body));
        Assert.Equal(DemoMessages.LoginAnswer, answer.Name);
        Assert.Equal("Alice", answer.Values.Get<string>("name"));
    }

    [Fact]
    public async Task Stopping_closes_every_connection_cleanly_and_takes_no_new_ones()
    {
        var running = RunningGameServer.Start();
        await using var alice = await running.ConnectAsync();
        await using var bob = await running.ConnectAsync();
        await alice.LoginAsync("Alice");
        // Read before the stop, so the late connection attempt still has an address to aim at.
        var endPoint = running.Server.EndPoint;

        await running.Server.StopAsync().WaitAsync(GameTestClient.Patience);
        // The clients notice the close on their own time, so both are awaited before their state
        // is checked.
        await Task.WhenAll(alice.Closed, bob.Closed).WaitAsync(GameTestClient.Patience);

        Assert.True(alice.ClosedCleanly);
        Assert.True(bob.ClosedCleanly);
        Assert.Equal(0, running.Server.ConnectionCount);
        using var late = new Socket(SocketType.Stream, ProtocolType.Tcp);
        // A refused connection raises SocketException. An attempt that merely hangs ends in a
        // TimeoutException instead and fails the test.
        await Assert.ThrowsAsync<SocketException>(() => late.ConnectAsync(endPoint).WaitAsync(GameTestClient.Patience));
    }

    [Fact]
    public void Camps_past_their_time_give_way_to_new_ones_and_the_map_keeps_its_size()
    {
        // This clock moves only when told to, so no camp can expire between the calls by accident.
        var time = new FakeTimeProvider(DateTimeOffset.UnixEpoch.AddYears(50));
        var world = new GameWorld(7, time);
        var before = world.Units();

        // Two hours must outlast the life of every camp in the first list, since none of their ids
        // may turn up again.
        time.Advance(TimeSpan.FromHours(2));
        var after = world.Units();

        var campsBefore = before.Where(u => u.Kind == MapUnitKind.Npc).Select(u => u.UnitId).ToHashSet();
        var campsAfter = after.Where(u => u.Kind == MapUnitKind.Npc).ToList();
        Assert.Equal(before.Count, after.Count);
        Assert.DoesNotContain(campsAfter, c => campsBefore.Contains(c.UnitId));
        Assert.All(campsAfter, c => Assert.True(c.ExpireTime > world.Now));
        // Compared element by element, so cities and the wonder must keep their values and their
        // relative order.
        Assert.Equal(before.Where(u => u.Kind != MapUnitKind.Npc), after.Where(u => u.Kind != MapUnitKind.Npc));
    }

    /// <summary>
    /// Asks for the map on the given connection and takes the first camp in the server's order. It
    /// needs a logged-in client, and First throws if the map has no camp.
    /// </summary>
    private static async Task<ProtocolValues> FirstCampAsync(GameTestClient client)
    {
        await client.SendAsync(DemoMessages.MapUnitsRequest);
        var units = (await client.WaitForAsync(DemoMessages.MapUnits)).Values.Get<List<object?>>("units").Cast<ProtocolValues>();
        return units.First(u => u.Get<byte>("kind") == (byte)MapUnitKind.Npc);
    }

    /// <summary>
    /// TCP may hand over fewer bytes than asked for, so this reads until the array is full: after 4
    /// of 10 bytes the next read starts at index 4. The time limit applies to each read, not to the
    /// whole.
    /// </summary>
    private static async Task ReceiveExactlyAsync(Socket socket, byte[] into)
    {
        for (int got = 0; got < into.Length;)
        {
            int read = await socket.ReceiveAsync(into.AsMemory(got)).AsTask().WaitAsync(GameTestClient.Patience);
            // Zero means the peer closed; without this check the loop would never end.
            Assert.NotEqual(0, read);
            got += read;
        }
    }
}
