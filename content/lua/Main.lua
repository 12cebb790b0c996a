-- Entry script: the shell runs it on the entry object when the application enters its Loading state.
-- From here the game is driven by the scripts.
local Theme = require("common/Theme")
local UIKit = require("ui/UIKit")
local FirstScreen = require("ui/FirstScreen")
local StatsOverlay = luanet.import_type("StatsOverlay")

function awake()
    print("Main: scripts started")
    UIKit.EnsureEventSystem()
    -- frame rate, memory and bundles, shown with F3
    StatsOverlay.Create()
    FirstScreen.Show(Theme)
end
