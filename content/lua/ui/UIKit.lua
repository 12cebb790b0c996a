-- Small helpers over the engine's UI toolkit: every screen is built from these.
local SceneObject = luanet.import_type("Velmora.Engine.SceneObject")
local Canvas = luanet.import_type("Velmora.Engine.Canvas")
local Image = luanet.import_type("Velmora.Engine.Image")
local Text = luanet.import_type("Velmora.Engine.Text")
local Button = luanet.import_type("Velmora.Engine.Button")
local TextAnchor = luanet.import_type("Velmora.Engine.TextAnchor")
local Vector2 = luanet.import_type("System.Numerics.Vector2")

---@class UIKit
local UIKit = {}

-- A screen: a root object with its own canvas.
function UIKit.Root(name, sortingOrder)
    local root = SceneObject(name, true)
    root:AddComponent(luanet.ctype(Canvas)).SortingOrder = sortingOrder or 0
    return root
end

function UIKit.Child(parent, name)
    local child = SceneObject(name, true)
    child.Transform:SetParent(parent.Transform, false)
    return child
end

-- Centres an object on its parent at (x, y) with the given size.
function UIKit.Place(obj, x, y, width, height)
    local rect = obj.RectTransform
    rect.AnchorMin = Vector2(0.5, 0.5)
    rect.AnchorMax = Vector2(0.5, 0.5)
    rect.SizeDelta = Vector2(width, height)
    rect.AnchoredPosition = Vector2(x, y)
    return obj
end

-- A plain coloured image filling its parent.
function UIKit.Fill(parent, name, color)
    local obj = UIKit.Child(parent, name)
    obj:AddComponent(luanet.ctype(Image)).Color = color
    obj.RectTransform:StretchToParent()
    return obj
end

function UIKit.Box(parent, name, color, x, y, width, height)
    local obj = UIKit.Place(UIKit.Child(parent, name), x, y, width, height)
    obj:AddComponent(luanet.ctype(Image)).Color = color
    return obj
end

function UIKit.Label(parent, name, value, size, color, x, y, width)
    local obj = UIKit.Place(UIKit.Child(parent, name), x, y, width, size * 1.6)
    local text = obj:AddComponent(luanet.ctype(Text))
    text.Value = value
    text.FontSize = size
    text.Color = color
    text.Alignment = TextAnchor.MiddleCenter
    return text
end

-- A button with a caption; onClick runs when it is clicked.
function UIKit.Button(parent, name, caption, theme, x, y, width, height, onClick)
    local obj = UIKit.Box(parent, name, theme.button, x, y, width, height)
    local button = obj:AddComponent(luanet.ctype(Button))
    button.OnClick:AddListener(onClick)
    UIKit.Label(obj, "Caption", caption, math.floor(height * 0.42), theme.buttonText, 0, 0, width)
    return button
end

return UIKit
