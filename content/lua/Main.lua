-- Entry script: the shell runs it on the entry object when the application enters its Loading state.
-- From here the game is driven by the scripts.
local Theme = require("common/Theme")
local FirstScreen = require("ui/FirstScreen")

function awake()
    print("Main: scripts started")
    FirstScreen.Show(Theme)
end
