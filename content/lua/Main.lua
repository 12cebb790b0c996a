-- Entry script: the shell runs it on the entry object when the application enters its Loading state.
-- From here the game is driven by the scripts.
local Theme = require("common/Theme")
local FirstScreen = require("ui/FirstScreen")
local ContentUpdate = require("update/ContentUpdate")
local LocalContent = require("update/LocalContent")
local ServerLog = require("ui/ServerLog")
local GameClient = require("net/GameClient")
local StatsOverlay = luanet.import_type("StatsOverlay")

local PLAYER_NAME = "Warden"

-- Past the first screen: connect, log in, and show what the game server says.
local function EnterRealm()
    if not ServerLog.panel then
        ServerLog.panel = ServerLog.Show(Theme)
        GameClient.Listen(function(line) ServerLog.panel:Add(line) end)
    end
    GameClient.Start(PLAYER_NAME)
end

function awake()
    print("Main: scripts started")
    -- frame rate, memory and bundles, shown with F3
    StatsOverlay.Create()
    -- the content on the device shows at once; the update screen covers it until the content is current
    FirstScreen.Show(Theme, LocalContent.Current(), EnterRealm)
    ContentUpdate.Run(function()
        FirstScreen.Show(Theme, LocalContent.Current(), EnterRealm)
    end)
end
