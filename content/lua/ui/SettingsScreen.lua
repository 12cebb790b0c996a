-- The settings: the language (Chinese or English), music and sound on or off, the content version, and
-- a restart of the game through the shell.
local GameKit = require("ui/GameKit")
local Text = require("common/Text")
local Preferences = require("data/Preferences")
local LocalContent = require("update/LocalContent")
local GameStart = luanet.import_type("GameStart")
local UISprite = luanet.import_type("UISprite")

---@class SettingsScreen
local SettingsScreen = {}

local ui = {} -- @keep

local function onOff(on)
    return on and 9004 or 9005
end

local function toggleRow(window, name, caption, y, isOn, set)
    GameKit.Label(window, name .. "Label", caption, 26, GameKit.ink, -140, y, 300, { align = "left" })
    local button
    button = GameKit.Button(window, name, onOff(isOn()), 160, y, 180, 56, function()
        set(not isOn())
        button.label:Set(onOff(isOn()))
    end, "steel")
    return button
end

local function languageRow(window, y)
    GameKit.Label(window, "LanguageLabel", 9003, 26, GameKit.ink, -140, y, 300, { align = "left" })
    local chips = {}
    -- the language in use is the gold one
    local function mark()
        for i, column in ipairs({ Text.CHINESE, Text.ENGLISH }) do
            local selected = Text.Language() == column
            chips[i].object:GetComponent(luanet.ctype(UISprite)).SpriteName = selected and "button_normal" or "button_alt_normal"
            chips[i].label:SetColor(selected and GameKit.ink or GameKit.light)
        end
    end
    chips[1] = GameKit.Button(window, "Chinese", 9012, 70, y, 160, 56, function()
        Preferences.SetLanguage(Text.CHINESE)
        mark()
    end, "steel")
    chips[2] = GameKit.Button(window, "English", 9011, 250, y, 160, 56, function()
        Preferences.SetLanguage(Text.ENGLISH)
        mark()
    end, "steel")
    mark()
end

function SettingsScreen.Show(onBack)
    SettingsScreen.Close()
    local root = GameKit.Screen("SettingsScreen", 40)
    GameKit.Dimmer(root)
    local window = GameKit.Sprite(root, "Window", "dialog_bg", 0, 0, 720, 560, true).SceneObject
    local banner = GameKit.Sprite(window, "Banner", "title_banner", 0, 260, 420, 84, true).SceneObject
    GameKit.Label(banner, "Title", 3002, 32, GameKit.light, 0, 8, 360, { shadow = true })
    languageRow(window, 150)
    toggleRow(window, "Music", 9001, 70, Preferences.MusicOn, Preferences.SetMusic)
    toggleRow(window, "Sound", 9002, -10, Preferences.SoundOn, Preferences.SetSound)
    GameKit.Label(window, "Version", 9007, 20, GameKit.ink, 0, -80, 400, { args = { LocalContent.Current().version } })
    ui = { root = root, onBack = onBack }
    ui.restart = GameKit.Button(window, "ReStart", 9013, -130, -180, 220, 60, SettingsScreen.OnRestart)
    ui.back = GameKit.Button(window, "Back", 1005, 130, -180, 220, 60, SettingsScreen.OnBack, "steel")
    print("SettingsScreen: shown")
    return root
end

-- The shell's restart: every service shut down, the scene emptied, the scripts started afresh.
function SettingsScreen.OnRestart()
    print("SettingsScreen: restarting the game")
    if SettingsScreen.beforeRestart ~= nil then
        SettingsScreen.beforeRestart()
    end
    GameStart.Instance:ReStartGame()
end

function SettingsScreen.OnBack()
    local onBack = ui.onBack
    SettingsScreen.Close()
    if onBack ~= nil then
        onBack()
    end
end

function SettingsScreen.Close()
    GameKit.Close(ui.root)
    ui = {}
end

return SettingsScreen
