-- Helpers for screens drawn with the demo art (atlas "MainAtlas"), on top of UIKit.
local UIKit = require("ui/UIKit")
local Image = luanet.import_type("Velmora.Engine.Image")
local Button = luanet.import_type("Velmora.Engine.Button")
local ImageType = luanet.import_type("Velmora.Engine.ImageType")
local Vector2 = luanet.import_type("System.Numerics.Vector2")
local Color = luanet.import_type("Velmora.Engine.Color")
local UISprite = luanet.import_type("UISprite")

---@class WidgetKit
local WidgetKit = {}

WidgetKit.ATLAS = "MainAtlas"
WidgetKit.ink = Color(0.24, 0.16, 0.10, 1)
WidgetKit.light = Color(0.98, 0.95, 0.89, 1)

-- Puts a sprite of the demo atlas on the object's image through a UISprite; returns the UISprite.
function WidgetKit.UseSprite(obj, spriteName)
    local sprite = obj:GetComponent(luanet.ctype(UISprite)) or obj:AddComponent(luanet.ctype(UISprite))
    sprite.AtlasTag = WidgetKit.ATLAS
    sprite.SpriteName = spriteName
    return sprite
end

-- An image showing a sprite of the demo atlas, sliced when the sprite has borders and sliced is asked for.
function WidgetKit.Sprite(parent, name, spriteName, x, y, width, height, sliced)
    local obj = UIKit.Place(UIKit.Child(parent, name), x, y, width, height)
    local image = obj:AddComponent(luanet.ctype(Image))
    if sliced then
        image.Type = ImageType.Sliced
    end
    WidgetKit.UseSprite(obj, spriteName)
    return image
end

-- A centred text of the given size and colour; its height is the line's unless given.
function WidgetKit.Label(parent, name, value, size, color, x, y, width, height)
    local text = UIKit.Label(parent, name, value, size, color, x, y, width)
    if height then
        text.RectTransform.SizeDelta = Vector2(width, height)
    end
    return text
end

-- A gold button with a dark caption; onClick runs when it is clicked.
function WidgetKit.Button(parent, name, caption, x, y, width, height, onClick)
    local image = WidgetKit.Sprite(parent, name, "button_normal", x, y, width, height, true)
    local button = image.SceneObject:AddComponent(luanet.ctype(Button))
    if onClick then
        button.OnClick:AddListener(onClick)
    end
    WidgetKit.Label(image.SceneObject, "Caption", caption, math.floor(height * 0.4), WidgetKit.ink, 0, 0, width - 16, height)
    return button
end

return WidgetKit
