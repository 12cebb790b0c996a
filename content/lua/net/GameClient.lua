-- The game's connection to the game server: the "TcpMgr" table the connection manager calls, the login,
-- and what the server's messages mean, told as events to the screens that listen:
--   connecting, loggedIn(session, again), lost(reason), unreachable, units(list), march(values),
--   battle(values), mails(list), mail(mail), news(text), stores(values), refused(values)
-- The server's address comes from the deployment settings ("host:port").
local Protocol = require("net/Protocol")
local TcpManager = luanet.import_type("TcpManager")
local DeploymentSettings = luanet.import_type("DeploymentSettings")
local Time = luanet.import_type("Velmora.Engine.Time")

local GameClient = {}

GameClient.TILE_COLUMNS = 256 -- world-map ids as the scripts exchange them: tx + ty * 256
-- seconds a connect may take before the server counts as unreachable (a refused connect says nothing)
GameClient.CONNECT_TIMEOUT = 6

local listeners = {}
local handlers = {}
-- idle, connecting, online (logged in), lost
local state = "idle"
local session -- { name, playerId, cityTile, serverTime } once logged in; the name from the first Connect
local connectStarted
local everLoggedIn = false

local function emit(event, ...)
    -- a listener may stop listening (or others) while the event is told
    for _, entry in ipairs({ table.unpack(listeners) }) do
        if entry.event == event and not entry.stopped then
            entry.fn(...)
        end
    end
end

local function send(name, values)
    TcpManager.Instance:Send(Protocol.Encode(name, values):ToArray())
end

-- "host:port", an IPv6 host in brackets
local function splitAddress(address)
    local host, port = address:match("^%[(.+)%]:(%d+)$")
    if not host then
        host, port = address:match("^([^:]+):(%d+)$")
    end
    return host, tonumber(port)
end

function GameClient.Position(tile)
    return tile % GameClient.TILE_COLUMNS, tile // GameClient.TILE_COLUMNS
end

-- Runs fn(...) on every `event` from now on; returns a function that stops it.
function GameClient.On(event, fn)
    local entry = { event = event, fn = fn }
    listeners[#listeners + 1] = entry
    return function()
        entry.stopped = true
        for i, e in ipairs(listeners) do
            if e == entry then
                table.remove(listeners, i)
                return
            end
        end
    end
end

function GameClient.State()
    return state
end

function GameClient.Session()
    return session
end

-- Connects to the settings' game server and logs in as `name` once connected; again after a loss.
function GameClient.Connect(name)
    local protocol, reason = Protocol.Load()
    if not protocol then
        print("GameClient: offline: " .. reason)
        state = "lost"
        emit("unreachable")
        return
    end
    local address = DeploymentSettings.Current.GameServer
    local host, port = splitAddress(address)
    if not host then
        print("GameClient: offline: the game server address '" .. address .. "' is not host:port")
        state = "lost"
        emit("unreachable")
        return
    end
    session = { name = name or (session and session.name) }
    local manager = TcpManager.Instance
    manager:Init()
    -- the transport is chosen after Init, which resets it
    TcpManager.tcpType = DeploymentSettings.Current.GameServerTransport
    state = "connecting"
    connectStarted = Time.UnscaledTime
    print("GameClient: connecting to " .. address)
    emit("connecting")
    if host:match("^[%d%.]+$") or host:find(":", 1, true) then
        manager:Connet(host, port)
    else
        manager:ConnectWWW(host, port)
    end
end

function GameClient.Reconnect()
    GameClient.Connect(session and session.name)
end

function GameClient.IsLoggedIn()
    return state == "online"
end

-- The shell's word that the server compresses its messages otherwise than this client does: no setting
-- change on the server side will help, the player (or the settings) must switch CompressMessages.
function GameClient.IsCompressionMismatch(reason)
    return type(reason) == "string" and reason:find("CompressMessages", 1, true) ~= nil
end

-- The mismatch in a few words for the screen: what the server does and which setting to change.
function GameClient.ShortReason(reason)
    return reason:match("^(.-) %(") or reason
end

function GameClient.RequestUnits()
    send("MapUnitsRequest")
end

function GameClient.RequestMails()
    send("MailListRequest")
end

function GameClient.March(targetTile)
    print("GameClient: marching on " .. targetTile)
    send("MarchRequest", { targetTile = targetTile })
end

-- Called every frame: a connect that has not answered in time counts as unreachable.
function GameClient.Update()
    if state == "connecting" and Time.UnscaledTime - connectStarted > GameClient.CONNECT_TIMEOUT then
        print("GameClient: the game server did not answer")
        state = "lost"
        TcpManager.Instance:DisConnet()
        emit("unreachable")
    end
end

local function lose(reason)
    if state == "lost" or state == "idle" then
        return
    end
    print("GameClient: connection lost: " .. reason)
    state = "lost"
    emit("lost", reason)
end

-- the connection manager's calls (TcpMgr)
local TcpMgr = {}

function TcpMgr:OnConnected()
    print("GameClient: connected; logging in as " .. session.name)
    send("LoginRequest", { name = session.name })
end

function TcpMgr:OnDisconnected()
    lose("disconnected")
end

function TcpMgr:OnDisconnectedException(reason)
    lose(tostring(reason))
end

function TcpMgr:OnByteBuffer(buffer)
    local name, values = Protocol.Decode(buffer)
    local handler = handlers[name]
    if handler then
        handler(values)
    else
        print("GameClient: unhandled " .. name)
    end
end

function TcpMgr:OnBytesSend(bytes)
end

function TcpMgr:Update()
end

function TcpMgr:OnApplicationReactive()
end

function TcpMgr:OnApplicationIntoBackground()
end

_G.TcpMgr = TcpMgr

-- what the server says
function handlers.LoginAnswer(v)
    session.playerId = v.playerId
    session.name = v.name
    session.cityTile = v.cityTile
    session.serverTime = v.serverTime
    state = "online"
    local again = everLoggedIn
    everLoggedIn = true
    local x, y = GameClient.Position(v.cityTile)
    print(string.format("GameClient: logged in as %s (player %d), city at X:%d Y:%d", v.name, v.playerId, x, y))
    emit("loggedIn", session, again)
    send("MapUnitsRequest")
    send("MailListRequest")
end

function handlers.MapUnits(v)
    print(string.format("GameClient: map: %d units", #v.units))
    emit("units", v.units)
end

function handlers.March(v)
    print(string.format("GameClient: march %d under way, %.1f s", v.marchId, (v.arriveTime - v.startTime) / 1000))
    emit("march", v)
end

function handlers.BattleReport(v)
    print(string.format("GameClient: battle report of march %d, winner %d", v.marchId, v.winner))
    emit("battle", v)
end

function handlers.MailList(v)
    print(string.format("GameClient: mailbox: %d mails", #v.mails))
    emit("mails", v.mails)
end

function handlers.NewMail(v)
    print("GameClient: mail: " .. v.mail.title)
    emit("mail", v.mail)
end

function handlers.WorldNews(v)
    emit("news", v.text)
end

function handlers.ResourceTick(v)
    emit("stores", v)
end

function handlers.Error(v)
    print(string.format("GameClient: refused (%d): %s", v.code, v.text or ""))
    emit("refused", v)
end

return GameClient
