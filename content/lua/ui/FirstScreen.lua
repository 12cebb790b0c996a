-- The first screen the player sees once the scripts run: the title and the way in.
local UIKit = require("ui/UIKit")
local WidgetsScreen = require("ui/WidgetsScreen")
local GameStart = luanet.import_type("GameStart")

local FirstScreen = {}

local WIDTH, HEIGHT = 760, 440

-- onEnter, when given, runs after the button has moved the game to Login.
function FirstScreen.Show(theme, onEnter)
    local root = UIKit.Root("FirstScreen", 0)
    UIKit.Fill(root, "Background", theme.background)
    -- a thin gold frame behind the card
    UIKit.Box(root, "Frame", theme.border, 0, 0, WIDTH + 6, HEIGHT + 6)
    local card = UIKit.Box(root, "Card", theme.card, 0, 0, WIDTH, HEIGHT)
    UIKit.Label(card, "Title", "Velmora", 88, theme.title, 0, 120, WIDTH - 40)
    UIKit.Label(card, "Tagline", "Raise your banners. Hold the border. Take the realm.", 26, theme.text, 0, 30, WIDTH - 60)
    UIKit.Label(card, "Version", "v" .. AppVersion, 18, theme.text, 0, -190, WIDTH - 60)
    FirstScreen.enter = UIKit.Button(card, "Enter", "Enter the realm", theme, -170, -90, 300, 76, FirstScreen.OnEnter)
    FirstScreen.widgets = UIKit.Button(card, "Widgets", "Widgets", theme, 170, -90, 300, 76, FirstScreen.OnWidgets)
    FirstScreen.root = root
    FirstScreen.onEnter = onEnter
    FirstScreen.theme = theme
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
