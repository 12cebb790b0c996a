-- The cards of the Widgets screen: each builds one widget (or a few) inside a card to try by hand.
-- A card's content area is 300 x 150 units, centred on (0, -14) of the card.
local UIKit = require("ui/UIKit")
local WidgetKit = require("ui/WidgetKit")
local SceneObject = luanet.import_type("Velmora.Engine.SceneObject")
local Canvas = luanet.import_type("Velmora.Engine.Canvas")
local Color = luanet.import_type("Velmora.Engine.Color")
local Vector2 = luanet.import_type("System.Numerics.Vector2")
local Vector3 = luanet.import_type("System.Numerics.Vector3")
local AudioClip = luanet.import_type("Velmora.Engine.AudioClip")
local MeshImage = luanet.import_type("MeshImage")
local Scheme = luanet.import_type("MeshImage+Scheme")
local BasedAnimation = luanet.import_type("BasedAnimation")
local PositionData = luanet.import_type("BasedAnimation+PositionData")
local RotationData = luanet.import_type("BasedAnimation+RotationData")
local ScaleData = luanet.import_type("BasedAnimation+ScaleData")
local ColorData = luanet.import_type("BasedAnimation+ColorData")
local Style = luanet.import_type("BasedAnimation+Style")
local Timing = luanet.import_type("BasedAnimation+Timing")
local ButtonEffect = luanet.import_type("ButtonEffect")
local EffectColor = luanet.import_type("EffectColor")
local EffectScale = luanet.import_type("EffectScale")
local EffectSprite = luanet.import_type("EffectSprite")
local EffectAudio = luanet.import_type("EffectAudio")
local UIText = luanet.import_type("UIText")
local WriterEffectText = luanet.import_type("WriterEffectText")
local UIBindColor = luanet.import_type("UIBindColor")
local UIBindDepth = luanet.import_type("UIBindDepth")
local UIDrag = luanet.import_type("UIDrag")
local UILongPress = luanet.import_type("UILongPress")
local SceneExtend = luanet.import_type("SceneExtend")
local StringHelper = luanet.import_type("StringHelper")
local StatsOverlay = luanet.import_type("StatsOverlay")
local ResourceManager = luanet.import_type("ResourceManager")
local UIExtendManagerService = luanet.import_type("UIExtendManager")

---@class WidgetCards
local WidgetCards = {}

local gold = Color(0.91, 0.72, 0.34, 1)
local steel = Color(0.32, 0.35, 0.42, 1)

local function Mesh(parent, name, scheme, x, y, width, height, spriteName)
    local obj = UIKit.Place(UIKit.Child(parent, name), x, y, width, height)
    local image = obj:AddComponent(luanet.ctype(MeshImage))
    image.scheme = scheme
    if spriteName then
        WidgetKit.UseSprite(obj, spriteName)
    end
    return image
end

local function Track(kind, id, style, duration, delay)
    local track = kind()
    track.id = id
    track.style = style
    track.duration = duration
    track.delay = delay or 0
    return track
end

-- A round portrait, a pie and a progress ring; clicking the ring's band (not its hole) fills it further.
function WidgetCards.PieAndRing(card)
    local portrait = Mesh(card, "Portrait", Scheme.Circled, -100, -14, 96, 96, "icon_troops")
    portrait.segements = 48
    local pie = Mesh(card, "Pie", Scheme.Circled, -8, -14, 76, 76)
    pie.Color = steel
    pie.fillPercent = 0.3
    local ringTrack = Mesh(card, "RingTrack", Scheme.Surround, 88, -14, 100, 100)
    ringTrack.Color = steel
    ringTrack.innerFill = 0.25
    local ring = Mesh(card, "Ring", Scheme.Surround, 88, -14, 100, 100)
    ring.Color = gold
    ring.innerFill = 0.25
    ring.segements = 60
    ring.fillPercent = 0.4
    ring.useMeshRaycast = true
    local label = WidgetKit.Label(card, "Percent", "40%", 18, WidgetKit.ink, 88, -14, 60)
    label.RaycastTarget = false
    local button = ring.SceneObject:AddComponent(luanet.ctype(luanet.import_type("Velmora.Engine.Button")))
    button.OnClick:AddListener(function()
        local fill = ring.fillPercent + 0.1
        if fill > 1.01 then fill = 0.1 end
        ring.fillPercent = math.min(fill, 1)
        pie.fillPercent = ring.fillPercent
        label.Value = math.floor(ring.fillPercent * 100 + 0.5) .. "%"
    end)
end

-- A pentagon cut from the parchment (only clicks inside its points count) beside the plain sliced image.
function WidgetCards.Polygon(card)
    local shape = Mesh(card, "Pentagon", Scheme.Custom, -50, -14, 130, 130, "panel")
    local points = {}
    for i = 0, 4 do
        local angle = math.pi / 2 + i * 2 * math.pi / 5
        points[#points + 1] = Vector2(math.cos(angle) * 64, math.sin(angle) * 64)
    end
    -- the polygon starts as a triangle: move its three points, add the other two
    local _ = shape.Vertices
    for i = 1, 3 do shape:SetVertice(points[i], i - 1) end
    for i = 4, 5 do shape:AddVertice(points[i]) end
    shape.useMeshRaycast = true
    local plain = Mesh(card, "Plain", Scheme.None, 90, 8, 84, 84, "frame")
    plain.Type = luanet.import_type("Velmora.Engine.ImageType").Sliced
    local count = WidgetKit.Label(card, "Hits", "clicks: 0", 18, WidgetKit.ink, 90, -58, 120)
    local hits = 0
    local button = shape.SceneObject:AddComponent(luanet.ctype(luanet.import_type("Velmora.Engine.Button")))
    button.OnClick:AddListener(function()
        hits = hits + 1
        count.Value = "clicks: " .. hits
    end)
end

-- A tutorial mask: dark everywhere but a hole over the button; clicks go through the hole only.
function WidgetCards.Hollow(card)
    local buttonTaps, holeTaps = 0, 0
    local taps
    WidgetKit.Button(card, "Target", "Tap me", 40, -10, 120, 48, function()
        buttonTaps = buttonTaps + 1
        taps.Value = "button: " .. buttonTaps .. "  hole: " .. holeTaps
    end)
    local mask = Mesh(card, "Mask", Scheme.Hollow, 0, -12, 276, 136)
    mask.Color = Color(0, 0, 0, 0.65)
    mask.useMeshRaycast = true
    -- the hole, in the mask's centred units, around the button
    mask.min = Vector2(-26, -26)
    mask.max = Vector2(106, 34)
    mask:SetClickHollow(function(which)
        holeTaps = holeTaps + 1
        taps.Value = "button: " .. buttonTaps .. "  hole: " .. holeTaps
        print("WidgetsScreen: click in the hole of the " .. which)
    end, "tutorial mask")
    taps = WidgetKit.Label(card, "Taps", "button: 0  hole: 0", 16, WidgetKit.light, 0, -60, 260)
end

-- Tweens: a bobbing marching icon, a turning gear, a pulsing badge; Play pops the gold icon once.
function WidgetCards.Tweens(card)
    local march = WidgetKit.Sprite(card, "March", "icon_march", -100, -10, 64, 64)
    local bob = Track(PositionData, 1, Style.Pingpong, 0.6)
    bob.opportunity = Timing.Enabled
    bob.start = Vector3(-100, -20, 0)
    bob["end"] = Vector3(-100, 10, 0)
    local marchAnimation = march.SceneObject:AddComponent(luanet.ctype(BasedAnimation))
    marchAnimation:Add(bob)

    local gear = WidgetKit.Sprite(card, "Gear", "icon_settings", -20, -10, 64, 64)
    local turn = Track(RotationData, 1, Style.Loop, 2)
    turn.opportunity = Timing.Enabled
    turn["end"] = Vector3(0, 0, -360)
    gear.SceneObject:AddComponent(luanet.ctype(BasedAnimation)):Add(turn)

    local badge = WidgetKit.Sprite(card, "Badge", "badge", 50, -10, 40, 40)
    local pulse = Track(ColorData, 1, Style.Pingpong, 0.8)
    pulse.opportunity = Timing.Enabled
    pulse.start = Color(1, 1, 1, 1)
    pulse["end"] = Color(1, 1, 1, 0.2)
    badge.SceneObject:AddComponent(luanet.ctype(BasedAnimation)):Add(pulse)

    local coin = WidgetKit.Sprite(card, "Coin", "icon_gold", 110, -10, 56, 56)
    local grow = Track(ScaleData, 2, Style.Once, 0.15)
    grow.start = Vector3(1, 1, 1)
    grow["end"] = Vector3(1.4, 1.4, 1)
    local settle = Track(ScaleData, 2, Style.Once, 0.15, 0.15)
    settle.start = Vector3(1.4, 1.4, 1)
    settle["end"] = Vector3(1, 1, 1)
    local coinAnimation = coin.SceneObject:AddComponent(luanet.ctype(BasedAnimation))
    coinAnimation:Add(grow)
    coinAnimation:Add(settle)
    WidgetKit.Button(card, "Play", "Play", 0, -66, 110, 36, function()
        grow.time = 0
        settle.time = 0
        coinAnimation:Play(2)
    end)
end

-- A button that darkens, shrinks, swaps its sprite and clicks; the check box turns it off and on.
function WidgetCards.ButtonFeedback(card)
    local button = WidgetKit.Button(card, "Pressable", "Press", -40, -4, 150, 60)
    local effect = button.SceneObject:AddComponent(luanet.ctype(ButtonEffect))
    local color = EffectColor()
    color.active = true
    color.duration = 0.12
    color.pressed = Color(0.8, 0.75, 0.65, 1)
    color.disabled = Color(0.45, 0.45, 0.45, 0.8)
    effect.efr_color = color
    local scale = EffectScale()
    scale.active = true
    scale.duration = 0.1
    effect.efr_scale = scale
    local sprite = EffectSprite()
    sprite.active = true
    sprite.normal = "button_normal"
    sprite.pressed = "button_pressed"
    effect.efr_sprite = sprite
    local click = ResourceManager.Instance and ResourceManager.Instance:LoadAsset("music", "ui_click", luanet.ctype(AudioClip))
    if click then
        local audio = EffectAudio()
        audio.active = true
        audio.pressed = click
        effect.efr_audio = audio
    end
    local checkbox = WidgetKit.Sprite(card, "Enabled", "checkbox_on", 95, -4, 44, 44)
    WidgetKit.Label(card, "EnabledLabel", "on", 16, WidgetKit.ink, 95, -40, 60)
    local toggle = checkbox.SceneObject:AddComponent(luanet.ctype(luanet.import_type("Velmora.Engine.Button")))
    toggle.OnClick:AddListener(function()
        button.Interactable = not button.Interactable
        WidgetKit.UseSprite(checkbox.SceneObject, button.Interactable and "checkbox_on" or "checkbox_off")
    end)
end

-- Sprites by name from the cached atlas; a name the atlas lacks hides its image; the mail icon pops a help text.
function WidgetCards.Sprites(card)
    local names = { "icon_gold", "icon_food", "icon_wood", "icon_iron", "icon_missing" }
    for i, name in ipairs(names) do
        WidgetKit.Sprite(card, "Icon" .. i, name, -120 + (i - 1) * 52, 20, 44, 44)
    end
    local swap = WidgetKit.Sprite(card, "Swap", "icon_troops", -110, -44, 52, 52)
    local cycle = { "icon_troops", "icon_march", "icon_settings", "icon_close", "icon_back" }
    local index = 1
    WidgetKit.Button(card, "Next", "Next", -36, -44, 80, 36, function()
        index = index % #cycle + 1
        WidgetKit.UseSprite(swap.SceneObject, cycle[index])
    end)
    local help = WidgetKit.Label(card, "Help", "tap the mail", 14, WidgetKit.ink, 90, -64, 140)
    local mail = WidgetKit.Sprite(card, "Mail", "icon_mail", 90, -30, 48, 48)
    mail.SceneObject:AddComponent(luanet.ctype(luanet.import_type("Velmora.Engine.Button")))
    WidgetKit.UseSprite(mail.SceneObject, "icon_mail").TouchTextID = 3001
    WidgetCards.help = help
end

-- The scripts' side of the widgets' events: the help text of a tapped sprite.
UIExtendManager = UIExtendManager or {}
function UIExtendManager:PopImageTouchText(textID, x, y)
    if WidgetCards.help then
        WidgetCards.help.Value = "text " .. textID .. " at " .. math.floor(x) .. "," .. math.floor(y)
    end
end

-- Resource names from the localisation table; the language button cycles English, Chinese, Arabic.
function WidgetCards.Localised(card, onLanguage)
    local ids = { 2001, 2002, 2003, 2004, 2005 }
    local icons = { "icon_gold", "icon_food", "icon_wood", "icon_iron", "icon_troops" }
    for i, id in ipairs(ids) do
        local x = -120 + (i - 1) * 60
        WidgetKit.Sprite(card, "Icon" .. i, icons[i], x, 24, 40, 40)
        local text = WidgetKit.Label(card, "Name" .. i, "", 15, WidgetKit.ink, x, -12, 60)
        text.SceneObject:AddComponent(luanet.ctype(UIText)).stringId = id
    end
    local back = WidgetKit.Label(card, "Back", "", 18, WidgetKit.ink, 80, -58, 120)
    back.SceneObject:AddComponent(luanet.ctype(UIText)).stringId = 1005
    WidgetKit.Button(card, "Language", "Language", -60, -58, 130, 36, onLanguage)
end

-- A story told letter by letter; Replay starts it again, Skip shows it all.
function WidgetCards.Typewriter(card)
    local obj = UIKit.Place(UIKit.Child(card, "Story"), 0, 6, 270, 80)
    local story = obj:AddComponent(luanet.ctype(WriterEffectText))
    story.FontSize = 16
    story.Color = WidgetKit.ink
    story.duration = 4
    local tale = "The Iron Crown awaits its <color=#b03a2eff>rightful</color> heir. Raise your banners at dawn."
    story.Value = tale
    WidgetKit.Button(card, "Replay", "Replay", -60, -60, 110, 36, function() story.Value = tale end)
    WidgetKit.Button(card, "Skip", "Skip", 60, -60, 110, 36, function() story:Over() end)
end

-- A plate whose colour cycles; the gem on it follows that colour (half strength); a badge with its own
-- canvas stays drawn one order above the screen, over the card's edge.
function WidgetCards.Binds(card)
    local plate = WidgetKit.Sprite(card, "Plate", "frame", -60, -14, 110, 110, true)
    local cycle = Track(ColorData, 1, Style.Pingpong, 1.5)
    cycle.opportunity = Timing.Enabled
    cycle.start = Color(1, 0.55, 0.4, 1)
    cycle["end"] = Color(0.4, 0.7, 1, 1)
    plate.SceneObject:AddComponent(luanet.ctype(BasedAnimation)):Add(cycle)
    local gem = WidgetKit.Sprite(plate.SceneObject, "Gem", "icon_iron", 0, 0, 56, 56)
    gem.SceneObject:AddComponent(luanet.ctype(UIBindColor)).defaultColor = Color(1, 1, 1, 0.85)

    local badge = WidgetKit.Sprite(card, "Badge", "badge", 140, 80, 40, 40)
    badge.SceneObject:AddComponent(luanet.ctype(Canvas))
    badge.SceneObject:AddComponent(luanet.ctype(UIBindDepth)).offect = 1
    WidgetKit.Label(card, "Note", "colour bound\nbadge on top", 15, WidgetKit.ink, 80, -14, 130, 60)
end

-- Swipe for the next or previous page; a tap (a press that does not move) clicks.
function WidgetCards.Swipe(card)
    local page, taps = 1, 0
    local pad = WidgetKit.Sprite(card, "Pad", "tab_selected", 0, -4, 260, 90, true)
    local label = WidgetKit.Label(pad.SceneObject, "Page", "page 1 / 5", 20, WidgetKit.ink, 0, 10, 240)
    local hint = WidgetKit.Label(pad.SceneObject, "Hint", "swipe or tap", 14, WidgetKit.ink, 0, -20, 240)
    label.RaycastTarget = false
    hint.RaycastTarget = false
    local button = pad.SceneObject:AddComponent(luanet.ctype(luanet.import_type("Velmora.Engine.Button")))
    button.OnClick:AddListener(function()
        taps = taps + 1
        hint.Value = "taps: " .. taps
    end)
    local drag = pad.SceneObject:AddComponent(luanet.ctype(UIDrag))
    drag.dragCallBack:AddListener(function(right)
        page = right and math.max(1, page - 1) or math.min(5, page + 1)
        label.Value = "page " .. page .. " / 5"
    end)
end

-- Hold a button: one counts every frame after 0.2 s, the other once every 0.2 s.
function WidgetCards.LongPress(card)
    local function Holder(name, caption, x, keep)
        local count = 0
        local label = WidgetKit.Label(card, name .. "Count", "0", 20, WidgetKit.ink, x, -58, 120)
        local button = WidgetKit.Button(card, name, caption, x, 0, 120, 56)
        local press = button.SceneObject:AddComponent(luanet.ctype(UILongPress))
        press.keep = keep
        press.longPressCallBack:AddListener(function()
            count = count + 1
            label.Value = tostring(count)
        end)
    end
    Holder("Keep", "Hold", -70, true)
    Holder("Repeat", "Repeat", 70, false)
end

-- Scene helpers: Spawn copies an icon into the row and removes it after two seconds; a split string;
-- the frame-rate overlay (also F3).
function WidgetCards.SceneTools(card)
    local row = UIKit.Place(UIKit.Child(card, "Row"), 0, 26, 280, 48)
    local template = WidgetKit.Sprite(card, "Template", "icon_food", 0, 0, 40, 40)
    template.SceneObject:SetActive(false)
    local spawned = 0
    WidgetKit.Button(card, "Spawn", "Spawn", -70, -22, 120, 36, function()
        spawned = spawned + 1
        local copy = SceneExtend.AddChild(row, template.SceneObject, "Spawned" .. spawned, true)
        copy.RectTransform.AnchoredPosition = Vector2(-120 + (spawned % 6) * 48, 0)
        copy:SetActive(true)
        SceneExtend.Destruct(copy, 2.0)
    end)
    WidgetKit.Button(card, "Stats", "Stats", 70, -22, 120, 36, function()
        local overlay = StatsOverlay.Create()
        overlay.SceneObject:SetActive(not overlay.SceneObject.ActiveSelf)
    end)
    local third = StringHelper.SplitString("gold,food;wood", ",;", 2)
    WidgetKit.Label(card, "Split", "split \"gold,food;wood\" [2] = " .. third, 14, WidgetKit.ink, 0, -62, 290)
end

function WidgetCards.StartTouchTexts()
    if UIExtendManagerService.Instance then
        UIExtendManagerService.Instance:Init()
    end
end

return WidgetCards
