-- The player's choices on this device (language, music, sound, the last commander's name), kept in the
-- local store so they outlive a restart, and applied to the shell's services.
local Store = require("data/Store")
local Text = require("common/Text")
local ResourceManager = luanet.import_type("ResourceManager")

---@class Preferences
local Preferences = {}

local MUSIC_BUNDLE, MUSIC = "music", "bgm_main"

local values = {} -- @keep

-- Reads the stored choices and applies them; the device language stays when none is stored.
function Preferences.Load()
    values = Store.Settings()
    if values.language ~= nil then
        Text.SetLanguage(values.language)
    end
    local resources = ResourceManager.Instance
    resources:OpenMusic(values.music ~= false)
    resources:OpenEffect(values.sound ~= false)
end

---@param key string
---@return any
function Preferences.Get(key)
    return values[key]
end

local function save(key, value)
    values[key] = value
    Store.SaveSettings(values)
end

-- Keeps any other value of the device (nil forgets it).
---@param key string
---@param value any
function Preferences.Set(key, value)
    save(key, value)
end

---@param column integer
function Preferences.SetLanguage(column)
    Text.SetLanguage(column)
    save("language", column)
end

---@return boolean
function Preferences.MusicOn()
    return values.music ~= false
end

function Preferences.SoundOn()
    return values.sound ~= false
end

-- The background music, when it is switched on.
function Preferences.PlayMusic()
    ResourceManager.Instance:PlayMusicByName(MUSIC_BUNDLE, MUSIC)
end

---@param on boolean
function Preferences.SetMusic(on)
    local resources = ResourceManager.Instance
    resources:OpenMusic(on)
    if on then
        Preferences.PlayMusic()
    else
        resources:StopMusic()
    end
    save("music", on)
end

function Preferences.SetSound(on)
    ResourceManager.Instance:OpenEffect(on)
    save("sound", on)
end

---@param name string
function Preferences.SetLastName(name)
    save("lastName", name)
end

return Preferences
