-- The game screens' building blocks over UIKit and the demo art: screens laid out for 1280 x 720,
-- localised labels with a drop shadow where they sit on pictures, buttons that click audibly, bars.
local UIKit = require("ui/UIKit")
local WidgetKit = require("ui/WidgetKit")
local Text = require("common/Text")
local Canvas = luanet.import_type("Velmora.Engine.Canvas")
local Button = luanet.import_type("Velmora.Engine.Button")
local Image = luanet.import_type("Velmora.Engine.Image")
local TextAnchor = luanet.import_type("Velmora.Engine.TextAnchor")
local FillMethod = luanet.import_type("Velmora.Engine.FillMethod")
local ImageType = luanet.import_type("Velmora.Engine.ImageType")
local Color = luanet.import_type("Velmora.Engine.Color")
local Vector2 = luanet.import_type("System.Numerics.Vector2")
local ResourceManager = luanet.import_type("ResourceManager")
local SceneExtend = luanet.import_type("SceneExtend")
local UISprite = luanet.import_type("UISprite")
local Sprite = luanet.import_type("Velmora.Engine.Sprite")

local GameKit = {}

GameKit.WIDTH, GameKit.HEIGHT = 1280, 720
GameKit.ink = WidgetKit.ink
GameKit.light = WidgetKit.light
GameKit.gold = Color(0.98, 0.84, 0.45, 1)
GameKit.shade = Color(0, 0, 0, 0.75)
GameKit.dim = Color(0.03, 0.02, 0.02, 0.62)
GameKit.blue = Color(0.32, 0.56, 0.95, 1)
GameKit.red = Color(0.86, 0.26, 0.2, 1)
GameKit.green = Color(0.45, 0.8, 0.35, 1)
-- green that reads on parchment
GameKit.winInk = Color(0.16, 0.42, 0.14, 1)

-- A screen: a root with its own canvas, scaled from the 1280 x 720 layout to the window.
function GameKit.Screen(name, sortingOrder)
    local root = UIKit.Root(name, sortingOrder)
    local canvas = root:GetComponent(luanet.ctype(Canvas))
    canvas.ReferenceResolution = Vector2(GameKit.WIDTH, GameKit.HEIGHT)
    canvas.MatchWidthOrHeight = 0.5
    return root
end

function GameKit.Close(root)
    if root ~= nil and not isnull(root) then
        root:SetActive(false)
        SceneExtend.Destruct(root)
    end
end

-- Places an object at (x, y) from the anchor point (ax, ay) of its parent, both 0..1; its pivot is the anchor.
function GameKit.Anchor(obj, ax, ay, x, y, width, height)
    local rect = obj.RectTransform
    rect.AnchorMin = Vector2(ax, ay)
    rect.AnchorMax = Vector2(ax, ay)
    rect.Pivot = Vector2(ax, ay)
    rect.SizeDelta = Vector2(width, height)
    rect.AnchoredPosition = Vector2(x, y)
    return obj
end

function GameKit.Sprite(parent, name, spriteName, x, y, width, height, sliced)
    return WidgetKit.Sprite(parent, name, spriteName, x, y, width, height, sliced)
end

-- An image of a sprite from any bundle's atlas, through a UISprite (the atlas is also the bundle's name).
function GameKit.AtlasSprite(parent, name, atlas, spriteName, x, y, width, height)
    local obj = UIKit.Place(UIKit.Child(parent, name), x, y, width, height)
    local image = obj:AddComponent(luanet.ctype(Image))
    image.RaycastTarget = false
    local sprite = obj:AddComponent(luanet.ctype(UISprite))
    sprite.AtlasTag = atlas
    sprite.SpriteName = spriteName
    return image, sprite
end

-- Decodes assets of a bundle on workers ahead of a screen that shows them: `assets` = { { name, ctype }, ... }.
-- Returns a function that tells whether all of them are in (the screen's own loads then find them decoded).
function GameKit.Preload(bundle, assets)
    local opened = ResourceManager.Instance and ResourceManager.Instance:LoadAssetBundle(bundle)
    local requests = {}
    if opened ~= nil then
        for _, asset in ipairs(assets) do
            requests[#requests + 1] = opened:LoadAssetAsync(asset[1], asset[2])
        end
    end
    return function()
        for _, request in ipairs(requests) do
            if not request.IsDone then
                return false
            end
        end
        return true
    end
end

-- A single sprite of a bundle.
function GameKit.LoadSprite(bundle, asset)
    return ResourceManager.Instance:LoadAsset(bundle, asset, luanet.ctype(Sprite))
end

-- A picture loaded as a single sprite from a bundle, filling its parent.
function GameKit.Picture(parent, name, bundle, asset)
    local obj = UIKit.Child(parent, name)
    obj.RectTransform:StretchToParent()
    local image = obj:AddComponent(luanet.ctype(Image))
    image.Sprite = GameKit.LoadSprite(bundle, asset)
    image.RaycastTarget = false
    return image
end

local ALIGN = {
    left = TextAnchor.MiddleLeft,
    right = TextAnchor.MiddleRight,
    centre = TextAnchor.MiddleCenter,
    top = TextAnchor.UpperLeft,
}

local function newLabel(parent, name, size, color, x, y, width, height, align)
    local text = UIKit.Label(parent, name, "", size, color, x, y, width)
    text.RectTransform.SizeDelta = Vector2(width, height or size * 1.6)
    text.Alignment = ALIGN[align or "centre"]
    text.RaycastTarget = false
    return text
end

-- A label showing `source` (a text id with its arguments, a function giving the text, or plain text),
-- written again whenever the language changes. With `shadow`, a dark copy sits under it so it reads on
-- any picture. Returns the label: label:Set(source, ...) shows something else.
function GameKit.Label(parent, name, source, size, color, x, y, width, options)
    options = options or {}
    local holder = UIKit.Place(UIKit.Child(parent, name), x, y, width, options.height or size * 1.6)
    local texts = {}
    if options.shadow then
        texts[#texts + 1] = newLabel(holder, "Shadow", size, GameKit.shade, 1.5, -2, width, options.height, options.align)
    end
    local main = newLabel(holder, "Text", size, color, 0, 0, width, options.height, options.align)
    texts[#texts + 1] = main
    local label = { object = holder, text = main }
    function label:Set(newSource, ...)
        for _, text in ipairs(texts) do
            Text.Bind(text, newSource, ...)
        end
    end
    function label:Value()
        return main.Value
    end
    function label:SetColor(newColor)
        main.Color = newColor
    end
    label:Set(source, table.unpack(options.args or {}))
    return label
end

function GameKit.Click()
    local resources = ResourceManager.Instance
    if resources ~= nil then
        resources:PlayUIEffect("music", "ui_click")
    end
end

local BUTTON_STYLES = {
    gold = { sprite = "button_normal", ink = WidgetKit.ink },
    steel = { sprite = "button_alt_normal", ink = WidgetKit.light },
}

-- A framed button with a localised caption; clicking it plays the click sound, then runs onClick.
function GameKit.Button(parent, name, caption, x, y, width, height, onClick, style)
    local look = BUTTON_STYLES[style or "gold"]
    local image = WidgetKit.Sprite(parent, name, look.sprite, x, y, width, height, true)
    local button = image.SceneObject:AddComponent(luanet.ctype(Button))
    button.OnClick:AddListener(function()
        GameKit.Click()
        onClick()
    end)
    local label = GameKit.Label(image.SceneObject, "Caption", caption, math.floor(height * 0.4), look.ink, 0, 2, width - 20)
    return { button = button, image = image, label = label, object = image.SceneObject }
end

-- A round icon button of the main atlas with a caption under it (on a dark plate so it reads on the map).
function GameKit.IconButton(parent, name, spriteName, x, y, size, caption, onClick)
    local image = WidgetKit.Sprite(parent, name, spriteName, x, y, size, size, false)
    local button = image.SceneObject:AddComponent(luanet.ctype(Button))
    button.OnClick:AddListener(function()
        GameKit.Click()
        onClick()
    end)
    local result = { button = button, image = image, object = image.SceneObject }
    if caption ~= nil then
        result.label = GameKit.Label(image.SceneObject, "Caption", caption, 18, GameKit.light, 0, -size / 2 - 8, size + 60, { shadow = true })
    end
    return result
end

-- A bar in the recessed groove: bar:Set(fraction) fills it from the left.
function GameKit.Bar(parent, name, x, y, width, height, color)
    local track = WidgetKit.Sprite(parent, name, "progress_track", x, y, width, height, true).SceneObject
    local fill = WidgetKit.Sprite(track, "Fill", "progress_fill", 0, 0, width - 8, height - 8, false)
    fill.Type = ImageType.Filled
    fill.FillMethod = FillMethod.Horizontal
    if color ~= nil then
        fill.Color = color
    end
    local bar = { object = track, fill = fill }
    function bar:Set(fraction)
        fill.FillAmount = math.max(0, math.min(1, fraction))
    end
    return bar
end

-- A translucent dark plate behind HUD texts.
function GameKit.Plate(parent, name, x, y, width, height, alpha)
    local plate = UIKit.Box(parent, name, Color(0.04, 0.03, 0.03, alpha or 0.6), x, y, width, height)
    plate:GetComponent(luanet.ctype(Image)).RaycastTarget = false
    return plate
end

-- The whole screen dimmed, catching clicks so nothing behind reacts.
function GameKit.Dimmer(parent)
    return UIKit.Fill(parent, "Dimmer", GameKit.dim)
end

return GameKit
