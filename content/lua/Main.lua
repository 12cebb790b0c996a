-- Entry script: the shell runs it on the entry object when the application enters its Loading state.
-- From here the game is driven by the scripts.
local Theme = require("common/Theme")
local FirstScreen = require("ui/FirstScreen")
local ContentUpdate = require("update/ContentUpdate")
local LocalContent = require("update/LocalContent")

function awake()
    print("Main: scripts started")
    -- the content on the device shows at once; the update screen covers it until the content is current
    FirstScreen.Show(Theme, LocalContent.Current())
    ContentUpdate.Run(function()
        FirstScreen.Show(Theme, LocalContent.Current())
    end)
end
