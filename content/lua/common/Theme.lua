-- The demo's colours, in one place so every screen agrees.
local Color = luanet.import_type("Velmora.Engine.Color")

local function rgb(r, g, b, a)
    return Color(r / 255, g / 255, b / 255, (a or 255) / 255)
end

return {
    background = rgb(14, 18, 30),
    card = rgb(28, 34, 52, 235),
    border = rgb(200, 152, 64),
    title = rgb(232, 184, 88),
    text = rgb(198, 204, 218),
    button = rgb(176, 58, 46),
    buttonText = rgb(250, 242, 226),
}
