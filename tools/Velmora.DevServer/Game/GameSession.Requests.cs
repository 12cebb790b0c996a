using System.Globalization;
using Microsoft.Extensions.Logging;
using Velmora.DevServer.Protocol;

namespace Velmora.DevServer.Game;

/// <summary>The demo protocol's requests and what the server sends back, at once or later.</summary>
internal sealed partial class GameSession
{
    private const int MaxNameLength = 32;

    /// <summary>
    /// Runs inside the read loop's frame cutting, one frame at a time, so answers are queued in the
    /// order of the requests.
    /// </summary>
    private void OnFrame(byte[] frameBody)
    {
        ProtocolMessage message;
        try
        {
            message = _context.Codec.Decode(GameFrames.Unwrap(frameBody, Options.CompressMessages));
        }
        catch (Exception e) when (e is ProtocolException or InvalidDataException)
        {
            LogMalformed(Remote, e.Message);
            // The message id is unknown when decoding fails, so 0 stands in its place; the
            // connection stays open for the next frame.
            SendError(0, ErrorCode.Malformed, e.Message);
            return;
        }
        int request = message.Layout.Id;
        // The handlers below rely on this check for their non-null player. It also comes before
        // the name is judged, so an unknown request before login gets NotLoggedIn, not Unexpected.
        if (message.Name != DemoMessages.LoginRequest && _player is null)
        {
            SendError(request, ErrorCode.NotLoggedIn, "log in first");
            return;
        }
        switch (message.Name)
        {
            case DemoMessages.LoginRequest:
                Login(request, message.Values.Get<string?>("name"));
                break;
            case DemoMessages.MapUnitsRequest:
                SendUnits(_player!);
                break;
            case DemoMessages.MarchRequest:
                StartMarch(request, _player!, message.Values.Get<int>("targetTile"));
                break;
            case DemoMessages.MailListRequest:
                SendMails(_player!);
                break;
            default:
                SendError(request, ErrorCode.Unexpected, $"{message.Name} is not a request the server takes");
                break;
        }
    }

    private void Login(int request, string? name)
    {
        if (_player is not null)
        {
            SendError(request, ErrorCode.AlreadyLoggedIn, "this connection is logged in as " + _player.Name);
            return;
        }
        name = name?.Trim();
        // a name's length is what a player counts: characters, not UTF-16 units
        if (string.IsNullOrEmpty(name) || new StringInfo(name).LengthInTextElements > MaxNameLength)
        {
            SendError(request, ErrorCode.BadName, $"a name has 1 to {MaxNameLength} characters");
            return;
        }
        var player = World.Login(name);
        _player = player;
        LogLogin(Remote, player.Name, player.Id);
        Send(DemoMessages.LoginAnswer, new ProtocolValues
        {
            ["playerId"] = player.Id,
            ["name"] = player.Name,
            ["cityTile"] = player.CityTile,
            ["serverTime"] = World.Now,
        });
        RunBeside(token => PushAsync(player, token));
        RunBeside(AttackAsync);
    }

    private void SendUnits(PlayerState player)
    {
        // The world returns a copy of its list, so this runs outside its lock. The kind depends on
        // who asks: a player's own city is stored as OtherCity.
        var units = World.Units().Select(u => new ProtocolValues
        {
            ["unitId"] = u.UnitId,
            ["kind"] = (byte)u.KindSeenBy(player.Id),
            ["tile"] = u.Tile,
            ["level"] = u.Level,
            ["name"] = u.Name,
            ["ownerId"] = u.OwnerId,
            ["expireTime"] = u.ExpireTime,
        }).ToList();
        Send(DemoMessages.MapUnits, new ProtocolValues { ["units"] = units });
    }

    private void SendMails(PlayerState player) =>
        Send(DemoMessages.MailList, new ProtocolValues { ["mails"] = World.Mails(player).Select(MailValues).ToList() });

    private void StartMarch(int request, PlayerState player, int targetTile)
    {
        var target = World.UnitAt(targetTile);
        if (target is null)
        {
            SendError(request, ErrorCode.NoTarget, $"nothing stands on tile {targetTile}");
            return;
        }
        if (target.KindSeenBy(player.Id) == MapUnitKind.OwnCity)
        {
            SendError(request, ErrorCode.OwnCity, "a march cannot attack its own city");
            return;
        }
        int marchId = World.NextMarchId();
        long start = World.Now;
        Send(DemoMessages.March, new ProtocolValues
        {
            ["marchId"] = marchId,
            ["fromTile"] = player.CityTile,
            ["toTile"] = targetTile,
            ["startTime"] = start,
            ["arriveTime"] = start + (long)Options.MarchDuration.TotalMilliseconds,
        });
        // Started after March is queued, so the battle report cannot overtake it.
        RunBeside(token => ArriveAsync(player, marchId, target, token));
    }

    /// <summary>
    /// The target is the unit found when the march set out; it is not looked up again on arrival.
    /// </summary>
    private async Task ArriveAsync(PlayerState player, int marchId, WorldUnit target, CancellationToken token)
    {
        // Waits on the clock that also gives World.Now, so the battle keeps to the announced
        // arriveTime. If the session ends first, this throws and there is no battle or mail.
        await Task.Delay(Options.MarchDuration, Options.Time, token).ConfigureAwait(false);
        var result = BattleResolver.Fight(player, target);
        int winner = result.GetWinner();
        if (winner == 1)
            World.Beaten(target);
        Send(DemoMessages.BattleReport, new ProtocolValues
        {
            ["marchId"] = marchId,
            ["targetTile"] = target.Tile,
            ["winner"] = (byte)winner,
            ["result"] = result,
        });
        var (x, y) = TileId.Position(target.Tile);
        // Fight has already filled in num_left, and the wounded count as lost. A beaten attacker
        // keeps a tenth of its 600, 400 and 400 soldiers, 60 + 40 + 40, so lost is 1260.
        var lost = result.br1.TotalSoldierNum() - result.br1.soldiers.Sum(s => s.num_left);
        // Stored in the world before it is sent, so a later mail list can still show it if the
        // client misses NewMail.
        var mail = World.AddMail(player, MailKind.BattleReport,
            (winner == 1 ? "Victory at " : "Defeat at ") + target.Name,
            $"Your march reached {target.Name} (level {target.Level}) at X:{x} Y:{y}. You lost {lost} soldiers and slew {result.br1.killSoldierNum}.",
            marchId);
        Send(DemoMessages.NewMail, new ProtocolValues { ["mail"] = MailValues(mail) });
    }

    // the first push right after the login, then one every interval
    private async Task PushAsync(PlayerState player, CancellationToken token)
    {
        using var timer = new PeriodicTimer(Options.PushInterval, Options.Time);
        // The body runs before the first wait, which gives the push at login. Cancelling the token
        // makes the wait throw, and that ends the loop.
        do
        {
            var (gold, food, wood, iron) = World.Tick(player);
            Send(DemoMessages.ResourceTick, new ProtocolValues { ["gold"] = gold, ["food"] = food, ["wood"] = wood, ["iron"] = iron });
            Send(DemoMessages.WorldNews, new ProtocolValues { ["time"] = World.Now, ["text"] = World.NextNews() });
        }
        while (await timer.WaitForNextTickAsync(token).ConfigureAwait(false));
    }

    private void SendError(int request, ErrorCode code, string text) =>
        Send(DemoMessages.Error, new ProtocolValues { ["request"] = request, ["code"] = (int)code, ["text"] = text });

    private static ProtocolValues MailValues(MailRecord mail) => new()
    {
        ["mailId"] = mail.MailId,
        ["kind"] = (byte)mail.Kind,
        ["time"] = mail.Time,
        ["title"] = mail.Title,
        ["body"] = mail.Body,
        ["marchId"] = mail.MarchId,
    };

    [LoggerMessage(Level = LogLevel.Information, Message = "game client {Remote} logged in as {Name} (player {PlayerId})")]
    private partial void LogLogin(string remote, string name, int playerId);

    [LoggerMessage(Level = LogLevel.Warning, Message = "game client {Remote} sent a message that does not fit the protocol: {Reason}")]
    private partial void LogMalformed(string remote, string reason);
}
