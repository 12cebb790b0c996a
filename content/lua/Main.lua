-- Entry script: the shell runs it on the entry object when the application enters its Loading state.
-- From here the game is driven by the scripts.
local Frame = require("common/Frame")
local Store = require("data/Store")
local Preferences = require("data/Preferences")
local ContentUpdate = require("update/ContentUpdate")
local GameClient = require("net/GameClient")
local Game = require("Game")
local Tour = require("Tour")
local StatsOverlay = luanet.import_type("StatsOverlay")
local TourSettings = luanet.import_type("TourSettings")

-- The start-up's steps, one a frame, so that no frame holds all of them: each builds a screen or opens
-- a store, and none waits on another's frame.
local startSteps = {
    function()
        -- frame rate, memory and bundles, shown with F3
        StatsOverlay.Create()
        -- the device's choices (language, music, sound) apply from the update screen on
        Store.Open()
        Preferences.Load()
    end,
    -- the content on the device shows at once; the update screen covers it until the content is current
    function() Game.Start() end,
    function()
        ContentUpdate.Run(Game.ContentCurrent)
        if TourSettings.Current.Enabled then
            Tour.Start()
        end
    end,
}
local nextStep = 1

local function startNext()
    local step = startSteps[nextStep]
    if step ~= nil then
        nextStep = nextStep + 1
        step()
    end
end

function awake()
    print("Main: scripts started")
    startNext()
end

function update()
    startNext()
    GameClient.Update()
    Frame.Tick()
end
