-- The demo game: the login, then the world map with what the game server says on it, marches and their
-- battles played on the device, the mailbox and the settings over the map, and a notice when the
-- connection is lost. The screens are in ui/; this ties them to the game client and the local store.
local GameClient = require("net/GameClient")
local Store = require("data/Store")
local BattleSetup = require("battle/BattleSetup")
local LoginScreen = require("ui/LoginScreen")
local MapScreen = require("ui/MapScreen")
local BattleScreen = require("ui/BattleScreen")
local MailScreen = require("ui/MailScreen")
local SettingsScreen = require("ui/SettingsScreen")
local ConnectionNotice = require("ui/ConnectionNotice")

local Game = {}

-- the player's rows in the local store
function Game.PlayerKey()
    local session = GameClient.Session()
    return session and session.name or ""
end

local function refreshUnread()
    MapScreen.SetUnread(Store.UnreadCount(Game.PlayerKey()))
end

function Game.OpenMail()
    MapScreen.Block(true)
    MailScreen.Show(Game.PlayerKey(), function()
        MapScreen.Block(false)
        refreshUnread()
    end)
end

function Game.OpenSettings()
    MapScreen.Block(true)
    SettingsScreen.Show(function() MapScreen.Block(false) end)
end

local function enterMap(session)
    MapScreen.Open(Game.OpenMail, Game.OpenSettings)
    refreshUnread()
end

-- The server's record of a march's battle: simulated here to its end off the main thread (the outcome is
-- stored with the record as soon as it is known), then played on the battle screen.
function Game.OnBattle(report)
    local target = MapScreen.Units()[report.targetTile]
    local targetName = target and target.name or ""
    local player = Game.PlayerKey()
    local names = { GameClient.Session().name, targetName }
    -- the battle screen's pictures decode on workers while the battle is simulated
    local artReady = BattleScreen.Preload()
    BattleSetup.RunInBackground(BattleSetup.Build(report.result), function(battle)
        local outcome = BattleSetup.Outcome(battle)
        Store.SaveBattle(player, {
            marchId = report.marchId, targetTile = report.targetTile, targetName = targetName,
            record = report.result, outcome = outcome,
        })
        print(string.format("Game: battle of march %d simulated: winner %d after %d frames, state hash %s (the server's winner: %d)",
            report.marchId, outcome.winner, outcome.frames, outcome.hash, report.winner))
        MapScreen.EndMarch()
        MapScreen.Block(true)
        BattleScreen.Play(report.result, names, outcome, function()
            MapScreen.Block(false)
        end)
    end, artReady)
end

local function storeMails(mails)
    for _, mail in ipairs(mails) do
        Store.MergeMail(Game.PlayerKey(), mail)
    end
    refreshUnread()
end

local function listen()
    GameClient.On("loggedIn", function(session, again)
        if again and MapScreen.IsOpen() then
            ConnectionNotice.Hide()
        end
    end)
    GameClient.On("units", MapScreen.SetUnits)
    GameClient.On("march", MapScreen.ShowMarch)
    GameClient.On("battle", Game.OnBattle)
    GameClient.On("mails", storeMails)
    GameClient.On("mail", function(mail) storeMails({ mail }) end)
    GameClient.On("stores", MapScreen.SetStores)
    GameClient.On("lost", function()
        if MapScreen.IsOpen() then
            MapScreen.EndMarch()
            ConnectionNotice.Show()
        end
    end)
    GameClient.On("unreachable", ConnectionNotice.Unreachable)
end

-- The login screen, and the map after the server took the login.
function Game.Start()
    listen()
    LoginScreen.Show(enterMap)
end

-- An update may have brought a new emblem, news and version: the login screen shows them.
function Game.ContentCurrent()
    local state = GameClient.State()
    if LoginScreen.IsShown() and (state == "idle" or state == "lost") then
        LoginScreen.Show(enterMap)
    end
end

return Game
