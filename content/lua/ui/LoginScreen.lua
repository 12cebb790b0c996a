-- The first screen: the login art, the commander to play, the server and the way in. Logging in moves the
-- game to Login, connects to the game server and, once the server answers, hands over to the game.
local UIKit = require("ui/UIKit")
local GameKit = require("ui/GameKit")
local Text = require("common/Text")
local GameClient = require("net/GameClient")
local Preferences = require("data/Preferences")
local Store = require("data/Store")
local WidgetsScreen = require("ui/WidgetsScreen")
local LocalContent = require("update/LocalContent")
local GameStart = luanet.import_type("GameStart")
local Image = luanet.import_type("Velmora.Engine.Image")
local UISprite = luanet.import_type("UISprite")

local LoginScreen = {}

-- the commanders a player may pick (their names are the players' names on the server)
LoginScreen.NAMES = { "Warden", "Brenna", "Corvin" }

local CARD_W, CARD_H = 560, 270

local ui = {}
local stopListening = {}

local function setStatus(id, color)
    ui.status:Set(id)
    ui.status:SetColor(color or GameKit.light)
end

local function choose(name)
    ui.chosen = name
    for _, chip in ipairs(ui.chips) do
        local selected = chip.name == name
        chip.object:GetComponent(luanet.ctype(UISprite)).SpriteName = selected and "button_normal" or "button_alt_normal"
        chip.label:SetColor(selected and GameKit.ink or GameKit.light)
    end
end

local function listen()
    stopListening = {
        GameClient.On("connecting", function() setStatus(4005) end),
        GameClient.On("loggedIn", function(session)
            setStatus(4018, GameKit.green)
            Preferences.SetLastName(session.name)
            LoginScreen.Close()
            GameStart.Instance:TranslateState("Gaming")
            ui.onLoggedIn(session)
        end),
        GameClient.On("unreachable", function()
            setStatus(4021, GameKit.red)
            ui.login.button.Interactable = true
        end),
        GameClient.On("lost", function(reason)
            if GameClient.IsCompressionMismatch(reason) then
                ui.status:Set(4022, GameClient.ShortReason(reason))
                ui.status:SetColor(GameKit.red)
            else
                setStatus(4021, GameKit.red)
            end
            ui.login.button.Interactable = true
        end),
    }
end

function LoginScreen.OnLogin()
    print("LoginScreen: logging in as " .. ui.chosen)
    ui.login.button.Interactable = false
    GameStart.Instance:TranslateState("Login")
    GameClient.Connect(ui.chosen)
end

local function nameChips(card)
    ui.chips = {}
    local width, gap = 150, 14
    local left = -(#LoginScreen.NAMES - 1) * (width + gap) / 2
    for i, name in ipairs(LoginScreen.NAMES) do
        local chip = GameKit.Button(card, "Name" .. i, name, left + (i - 1) * (width + gap), 22, width, 54,
            function() choose(name) end, "steel")
        chip.name = name
        ui.chips[#ui.chips + 1] = chip
    end
end

local function languageButton(root)
    local function other()
        return Text.Language() == Text.CHINESE and 9011 or 9012
    end
    local button = GameKit.Button(root, "Language", other(), 0, 0, 150, 50, function()
        Preferences.SetLanguage(Text.Language() == Text.CHINESE and Text.ENGLISH or Text.CHINESE)
    end, "steel")
    GameKit.Anchor(button.object, 1, 1, -24, -20, 150, 50)
    button.label:Set(function() return Text.Get(other()) end)
end

-- onLoggedIn(session) runs once the server has taken the login and the game is in Gaming.
function LoginScreen.Show(onLoggedIn)
    LoginScreen.Close()
    local root = GameKit.Screen("FirstScreen", 0)
    ui = { root = root, onLoggedIn = onLoggedIn }
    GameKit.Picture(root, "Background", "login_thirdskd", "LoginBackground")
    -- the emblem and the season's news of the content on the device (an update may have changed them)
    local content = LocalContent.Current()
    local emblem = UIKit.Place(UIKit.Child(root, "Emblem"), 0, 212, 230, 215)
    local logo = emblem:AddComponent(luanet.ctype(Image))
    logo.Sprite = content.logo
    logo.PreserveAspect = true
    logo.RaycastTarget = false
    GameKit.Label(root, "Title", 4010, 40, GameKit.gold, 0, 76, 900, { shadow = true })
    GameKit.Label(root, "Tagline", 4011, 24, GameKit.light, 0, 36, 900, { shadow = true })
    if content.news ~= nil then
        GameKit.Label(root, "News", content.news, 22, GameKit.gold, 0, 4, 900, { shadow = true })
    end

    local card = GameKit.Sprite(root, "Card", "dialog_bg", 0, -190, CARD_W, CARD_H, true).SceneObject
    GameKit.Label(card, "Prompt", 4019, 24, GameKit.ink, 0, 84, CARD_W - 80)
    nameChips(card)
    GameKit.Label(card, "Server", 4017, 20, GameKit.ink, -150, -42, 200, { args = { Store.SERVER_ID } })
    ui.login = GameKit.Button(card, "Login", 4015, 90, -58, 230, 66, LoginScreen.OnLogin)
    -- the developers' corner: every widget of the shell on one screen
    GameKit.Button(card, "Widgets", 4023, -150, -82, 140, 36, LoginScreen.OnWidgets, "steel")
    ui.status = GameKit.Label(root, "Status", "", 22, GameKit.light, 0, -345, 1240, { shadow = true })
    local version = GameKit.Label(root, "Version", 9007, 18, GameKit.light, 0, 0, 300, { shadow = true, align = "left", args = { content.version } })
    GameKit.Anchor(version.object, 0, 0, 20, 12, 300, 28)
    languageButton(root)

    choose(Preferences.Get("lastName") or LoginScreen.NAMES[1])
    listen()
    Preferences.PlayMusic()
    print("FirstScreen: content " .. content.version)
    return root
end

function LoginScreen.IsShown()
    return ui.root ~= nil and not isnull(ui.root)
end

function LoginScreen.Close()
    for _, stop in ipairs(stopListening) do
        stop()
    end
    stopListening = {}
    GameKit.Close(ui.root)
    ui.root = nil
end

-- The widgets to try by hand; their screen's back button brings this one back.
function LoginScreen.OnWidgets()
    print("LoginScreen: opening the widgets")
    ui.root:SetActive(false)
    WidgetsScreen.Show(require("common/Theme"), function() ui.root:SetActive(true) end)
end

return LoginScreen
