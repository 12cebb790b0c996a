-- A small panel along the bottom of the screen with the last lines the game server's messages gave.
local UIKit = require("ui/UIKit")
local Image = luanet.import_type("Velmora.Engine.Image")
local Text = luanet.import_type("Velmora.Engine.Text")
local TextAnchor = luanet.import_type("Velmora.Engine.TextAnchor")
local Vector2 = luanet.import_type("System.Numerics.Vector2")

local ServerLog = {}

local MAX_LINES = 8
local LINE_SIZE = 18
local HEIGHT = MAX_LINES * LINE_SIZE * 1.4 + 48

-- Shows the panel; returns it, with Add(line) to append a line.
function ServerLog.Show(theme)
    local root = UIKit.Root("ServerLog", 10)
    local panel = UIKit.Child(root, "Panel")
    local rect = panel.RectTransform
    rect.AnchorMin = Vector2(0, 0)
    rect.AnchorMax = Vector2(1, 0)
    rect.Pivot = Vector2(0.5, 0)
    rect.SizeDelta = Vector2(-40, HEIGHT)
    rect.AnchoredPosition = Vector2(0, 20)
    panel:AddComponent(luanet.ctype(Image)).Color = theme.card

    local title = UIKit.Label(panel, "Title", "Game server", 20, theme.title, 0, 0, 600)
    local titleRect = title.SceneObject.RectTransform
    titleRect.AnchorMin = Vector2(0, 1)
    titleRect.AnchorMax = Vector2(0, 1)
    titleRect.Pivot = Vector2(0, 1)
    titleRect.AnchoredPosition = Vector2(16, -8)
    title.Alignment = TextAnchor.UpperLeft

    local body = UIKit.Child(panel, "Lines")
    local bodyRect = body.RectTransform
    bodyRect:StretchToParent()
    bodyRect.SizeDelta = Vector2(-32, -48)
    bodyRect.AnchoredPosition = Vector2(0, -20)
    local text = body:AddComponent(luanet.ctype(Text))
    text.FontSize = LINE_SIZE
    text.Color = theme.text
    text.Alignment = TextAnchor.UpperLeft

    local lines = {}
    local log = { root = root, text = text }
    function log:Add(line)
        lines[#lines + 1] = line
        if #lines > MAX_LINES then
            table.remove(lines, 1)
        end
        self.text.Value = table.concat(lines, "\n")
    end
    return log
end

return ServerLog
