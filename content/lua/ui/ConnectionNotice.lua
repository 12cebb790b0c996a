-- Says so when the connection to the game server is lost, and offers to connect again.
local GameKit = require("ui/GameKit")
local GameClient = require("net/GameClient")

---@class ConnectionNotice
local ConnectionNotice = {}

local ui = {} -- @keep

function ConnectionNotice.IsShown()
    return ui.root ~= nil and not isnull(ui.root)
end

function ConnectionNotice.Show()
    if ConnectionNotice.IsShown() then
        ui.status:Set(11008)
        ui.reconnect.button.Interactable = true
        return
    end
    local root = GameKit.Screen("ConnectionNotice", 60)
    GameKit.Dimmer(root)
    local window = GameKit.Sprite(root, "Window", "dialog_bg", 0, 0, 640, 320, true).SceneObject
    local banner = GameKit.Sprite(window, "Banner", "title_banner", 0, 130, 400, 84, true).SceneObject
    GameKit.Label(banner, "Title", 1003, 30, GameKit.light, 0, 8, 340, { shadow = true })
    ui = { root = root }
    ui.status = GameKit.Label(window, "Message", 11008, 24, GameKit.ink, 0, 20, 560, { height = 80 })
    ui.reconnect = GameKit.Button(window, "Reconnect", 11009, 0, -90, 260, 64, ConnectionNotice.OnReconnect)
    print("ConnectionNotice: the connection is lost")
end

function ConnectionNotice.OnReconnect()
    print("ConnectionNotice: reconnecting")
    ui.reconnect.button.Interactable = false
    ui.status:Set(4005)
    GameClient.Reconnect()
end

-- The server cannot be reached (yet): the button may be pressed again.
function ConnectionNotice.Unreachable()
    if not ConnectionNotice.IsShown() then
        return
    end
    ui.status:Set(4021)
    ui.reconnect.button.Interactable = true
end

function ConnectionNotice.Hide()
    GameKit.Close(ui.root)
    ui = {}
end

return ConnectionNotice
