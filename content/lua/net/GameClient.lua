-- The demo's connection to the game server: the "TcpMgr" table the connection manager calls, the login,
-- and what the server's messages mean, told as lines of text to whoever listens (the server log panel).
-- The server's address comes from the deployment settings ("host:port").
local Protocol = require("net/Protocol")
local TcpManager = luanet.import_type("TcpManager")
local DeploymentSettings = luanet.import_type("DeploymentSettings")

local GameClient = {}

local listeners = {}
local handlers = {}
local session -- { name, playerId, cityTile } once started

local TILE_COLUMNS = 256 -- world-map ids as the scripts exchange them: tx + ty * 256

local function tell(line)
    print("GameClient: " .. line)
    for _, listener in ipairs(listeners) do
        listener(line)
    end
end

local function place(tile)
    return string.format("X:%d Y:%d", tile % TILE_COLUMNS, tile // TILE_COLUMNS)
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

function GameClient.Listen(listener)
    listeners[#listeners + 1] = listener
end

-- Connects to the settings' game server and logs in as `name` once connected; a second call does nothing.
function GameClient.Start(name)
    if session then
        return
    end
    local protocol, reason = Protocol.Load()
    if not protocol then
        tell("offline: " .. reason)
        return
    end
    local address = DeploymentSettings.Current.GameServer
    local host, port = splitAddress(address)
    if not host then
        tell("offline: the game server address '" .. address .. "' is not host:port")
        return
    end
    session = { name = name }
    local manager = TcpManager.Instance
    manager:Init()
    tell("connecting to " .. address)
    if host:match("^[%d%.]+$") or host:find(":", 1, true) then
        manager:Connet(host, port)
    else
        manager:ConnectWWW(host, port)
    end
end

function GameClient.IsLoggedIn()
    return session ~= nil and session.playerId ~= nil
end

-- the connection manager's calls (TcpMgr)
local TcpMgr = {}

function TcpMgr:OnConnected()
    tell("connected; logging in as " .. session.name)
    send("LoginRequest", { name = session.name })
end

function TcpMgr:OnDisconnected()
    tell("disconnected")
end

function TcpMgr:OnDisconnectedException(reason)
    tell("connection lost: " .. tostring(reason))
end

function TcpMgr:OnByteBuffer(buffer)
    local name, values = Protocol.Decode(buffer)
    local handler = handlers[name]
    if handler then
        handler(values)
    else
        tell("unhandled " .. name)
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
    session.cityTile = v.cityTile
    tell(string.format("logged in as %s (player %d), city at %s", v.name, v.playerId, place(v.cityTile)))
    send("MapUnitsRequest")
    send("MailListRequest")
end

local NPC = 3

function handlers.MapUnits(v)
    local camps, nearest, nearestDistance = 0, nil, math.huge
    local cx, cy = session.cityTile % TILE_COLUMNS, session.cityTile // TILE_COLUMNS
    for _, unit in ipairs(v.units) do
        if unit.kind == NPC then
            camps = camps + 1
            local distance = math.max(math.abs(unit.tile % TILE_COLUMNS - cx), math.abs(unit.tile // TILE_COLUMNS - cy))
            if distance < nearestDistance then
                nearest, nearestDistance = unit, distance
            end
        end
    end
    tell(string.format("map: %d units, %d camps", #v.units, camps))
    if nearest then
        tell(string.format("marching on %s (level %d) at %s", nearest.name, nearest.level, place(nearest.tile)))
        send("MarchRequest", { targetTile = nearest.tile })
    end
end

function handlers.March(v)
    tell(string.format("march %d under way to %s, %.1f s", v.marchId, place(v.toTile), (v.arriveTime - v.startTime) / 1000))
end

function handlers.BattleReport(v)
    local mine = v.result.br1
    local left = 0
    for i = 0, mine.soldiers.Count - 1 do
        left = left + mine.soldiers[i].num_left
    end
    tell(string.format("battle at %s: %s, %d of %d soldiers came back", place(v.targetTile),
        v.winner == 1 and "victory" or "defeat", left, mine:TotalSoldierNum()))
end

function handlers.MailList(v)
    tell(string.format("mailbox: %d mails", #v.mails))
end

function handlers.NewMail(v)
    tell("mail: " .. v.mail.title)
end

function handlers.WorldNews(v)
    tell("news: " .. v.text)
end

function handlers.ResourceTick(v)
    tell(string.format("stores: gold %d, food %d, wood %d, iron %d", v.gold, v.food, v.wood, v.iron))
end

function handlers.Error(v)
    tell(string.format("refused (%d): %s", v.code, v.text or ""))
end

return GameClient
