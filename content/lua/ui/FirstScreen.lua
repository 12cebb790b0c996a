-- The first screen the player sees once the scripts run: the emblem, the title and the way in.
local UIKit = require("ui/UIKit")
local WidgetsScreen = require("ui/WidgetsScreen")
local GameStart = luanet.import_type("GameStart")
local Image = luanet.import_type("Velmora.Engine.Image")
local EngineObject = luanet.import_type("Velmora.Engine.EngineObject")

local FirstScreen = {}

local WIDTH, HEIGHT = 760, 440
local CARD_Y = -50

-- content: the version, and the emblem and news line when the content holds them (LocalContent.Current);
-- onEnter, when given, runs after the button has moved the game to Login.
function FirstScreen.Show(theme, content, onEnter)
    if FirstScreen.root ~= nil then
        EngineObject.Destroy(FirstScreen.root)
    end
    local root = UIKit.Root("FirstScreen", 0)
    UIKit.Fill(root, "Background", theme.background)
    -- a thin gold frame behind the card
    UIKit.Box(root, "Frame", theme.border, 0, CARD_Y, WIDTH + 6, HEIGHT + 6)
    local card = UIKit.Box(root, "Card", theme.card, 0, CARD_Y, WIDTH, HEIGHT)
    if content.logo ~= nil then
        local logo = UIKit.Place(UIKit.Child(root, "Emblem"), 0, CARD_Y + HEIGHT / 2 + 40, 190, 178)
        local image = logo:AddComponent(luanet.ctype(Image))
        image.Sprite = content.logo
        image.PreserveAspect = true
    end
    UIKit.Label(card, "Title", "Velmora", 88, theme.title, 0, 95, WIDTH - 40)
    UIKit.Label(card, "Tagline", "Raise your banners. Hold the border. Take the realm.", 26, theme.text, 0, 15, WIDTH - 60)
    if content.news ~= nil then
        UIKit.Label(card, "News", content.news, 24, theme.border, 0, -35, WIDTH - 60)
    end
    UIKit.Label(card, "Version", "v" .. content.version, 18, theme.text, 0, -190, WIDTH - 60)
    FirstScreen.enter = UIKit.Button(card, "Enter", "Enter the realm", theme, -170, -110, 300, 76, FirstScreen.OnEnter)
    FirstScreen.widgets = UIKit.Button(card, "Widgets", "Widgets", theme, 170, -110, 300, 76, FirstScreen.OnWidgets)
    FirstScreen.root = root
    FirstScreen.onEnter = onEnter
    FirstScreen.theme = theme
    print("FirstScreen: content " .. content.version)
    return root
end

function FirstScreen.OnEnter()
    print("FirstScreen: entering the realm")
    GameStart.Instance:TranslateState("Login")
    if FirstScreen.onEnter then
        FirstScreen.onEnter()
    end
end

-- The widgets to try by hand; their screen's back button brings this one back.
function FirstScreen.OnWidgets()
    print("FirstScreen: opening the widgets")
    FirstScreen.root:SetActive(false)
    WidgetsScreen.Show(FirstScreen.theme, function() FirstScreen.root:SetActive(true) end)
end

return FirstScreen
