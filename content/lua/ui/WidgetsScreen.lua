-- The Widgets screen: every widget of the shell on a card, to try by hand. Back returns to the first screen.
local UIKit = require("ui/UIKit")
local WidgetKit = require("ui/WidgetKit")
local WidgetCards = require("ui/WidgetCards")
local Canvas = luanet.import_type("Velmora.Engine.Canvas")
local Vector2 = luanet.import_type("System.Numerics.Vector2")
local Button = luanet.import_type("Velmora.Engine.Button")
local LocalizationMgr = luanet.import_type("LocalizationMgr")

---@class WidgetsScreen
local WidgetsScreen = {}

local CARD_WIDTH, CARD_HEIGHT, GAP = 300, 180, 12
-- English, Chinese, Arabic columns of the localisation table
local LANGUAGES = { 2, 1, 9 }

local CARDS = {
    { "MeshImage: pie and ring", WidgetCards.PieAndRing },
    { "MeshImage: polygon", WidgetCards.Polygon },
    { "MeshImage: hollow", WidgetCards.Hollow },
    { "BasedAnimation", WidgetCards.Tweens },
    { "ButtonEffect", WidgetCards.ButtonFeedback },
    { "UISprite", WidgetCards.Sprites },
    { "UIText", WidgetCards.Localised },
    { "WriterEffectText", WidgetCards.Typewriter },
    { "UIBindColor, UIBindDepth", WidgetCards.Binds },
    { "UIDrag", WidgetCards.Swipe },
    { "UILongPress", WidgetCards.LongPress },
    { "SceneExtend, StatsOverlay", WidgetCards.SceneTools },
}

local function Card(parent, index, title)
    local column, row = (index - 1) % 4, math.floor((index - 1) / 4)
    local x = (column - 1.5) * (CARD_WIDTH + GAP)
    local y = 200 - row * (CARD_HEIGHT + GAP) - 40
    local card = WidgetKit.Sprite(parent, "Card" .. index, "panel", x, y, CARD_WIDTH, CARD_HEIGHT, true).SceneObject
    WidgetKit.Label(card, "Title", title, 16, WidgetKit.ink, 0, CARD_HEIGHT / 2 - 22, CARD_WIDTH - 40)
    return card
end

function WidgetsScreen.Show(theme, onBack)
    WidgetsScreen.theme, WidgetsScreen.onBack = theme, onBack
    local root = UIKit.Root("WidgetsScreen", 1)
    root:GetComponent(luanet.ctype(Canvas)).ReferenceResolution = Vector2(1280, 720)
    UIKit.Fill(root, "Background", theme.background)
    local banner = WidgetKit.Sprite(root, "Banner", "title_banner", 0, 318, 420, 72, true)
    WidgetKit.Label(banner.SceneObject, "Title", "Widgets", 30, WidgetKit.light, 0, 8, 300)
    local back = WidgetKit.Sprite(root, "Back", "icon_back", -600, 318, 56, 56)
    back.SceneObject:AddComponent(luanet.ctype(Button)).OnClick:AddListener(WidgetsScreen.OnBack)
    WidgetKit.Label(root, "Hint", "F3: frame rate", 16, theme.text, 560, 318, 160)
    WidgetCards.StartTouchTexts()
    for index, entry in ipairs(CARDS) do
        entry[2](Card(root, index, entry[1]), WidgetsScreen.NextLanguage)
    end
    WidgetsScreen.root = root
    return root
end

function WidgetsScreen.Close()
    if WidgetsScreen.root then
        WidgetsScreen.root:SetActive(false)
        luanet.import_type("SceneExtend").Destruct(WidgetsScreen.root)
        WidgetsScreen.root = nil
    end
end

function WidgetsScreen.OnBack()
    print("WidgetsScreen: back to the first screen")
    WidgetsScreen.Close()
    if WidgetsScreen.onBack then
        WidgetsScreen.onBack()
    end
end

-- Moves to the next language and builds the screen again, so every localised text is read anew.
function WidgetsScreen.NextLanguage()
    local localization = LocalizationMgr.Instance
    if not localization then
        return
    end
    local current = localization.currentLanguageHeadIndex
    local next = LANGUAGES[1]
    for i, column in ipairs(LANGUAGES) do
        if column == current then
            next = LANGUAGES[i % #LANGUAGES + 1]
        end
    end
    localization:TestSetCurrentLanguage(next)
    print("WidgetsScreen: language column " .. next)
    WidgetsScreen.Close()
    WidgetsScreen.Show(WidgetsScreen.theme, WidgetsScreen.onBack)
end

return WidgetsScreen
