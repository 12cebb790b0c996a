-- The mailbox: the player's mails as the local store keeps them (so they are there after a restart and
-- without the server), newest first; a battle report also tells what the player's own replay of that
-- battle came to.
local GameKit = require("ui/GameKit")
local Text = require("common/Text")
local Store = require("data/Store")

---@class MailScreen
local MailScreen = {}

-- rows the window lists on a page
MailScreen.ROWS = 5
local ROW_H = 92

local ui = {} -- @keep

local function outcomeLine(playerPK, mail)
    if mail.marchId == nil or mail.marchId == 0 then
        return nil
    end
    local battle = Store.Battle(playerPK, mail.marchId)
    if battle == nil or battle.outcome == nil then
        return nil
    end
    local start, left = 0, 0
    for _, s in ipairs(battle.outcome.sides[1].soldiers) do
        start, left = start + s.num, left + s.left
    end
    local won = battle.outcome.winner == 1
    return won, function()
        return Text.Get(8009, Text.Get(won and 7001 or 7002) .. " · " .. Text.Get(7016, left, start))
    end
end

local function row(list, index, playerPK, mail)
    local y = 190 - (index - 1) * ROW_H
    local obj = GameKit.Sprite(list, "Mail" .. index, mail.read and "frame" or "panel", 0, y, 860, ROW_H - 8, true).SceneObject
    GameKit.Sprite(obj, "Icon", "icon_mail", -390, 0, 52, 52, false).RaycastTarget = false
    GameKit.Label(obj, "Title", mail.title, 24, GameKit.ink, -30, 22, 620, { align = "left" })
    GameKit.Label(obj, "Time", os.date("!%Y-%m-%d %H:%M", mail.time // 1000), 16, GameKit.ink, 330, 22, 160, { align = "right" })
    local won, outcome = outcomeLine(playerPK, mail)
    local colour = outcome == nil and GameKit.ink or (won and GameKit.winInk or GameKit.red)
    GameKit.Label(obj, "Body", outcome or mail.body, 18, colour, 10, -16, 740, { align = "left" })
    return obj
end

-- the buttons and the page number under the list, when the mails fill more than one page
local function pager(window, page, pages)
    if pages <= 1 then
        return
    end
    local previous = GameKit.Button(window, "Previous", 8010, -110, -264, 120, 48, function() MailScreen.ShowPage(page - 1) end, "steel")
    previous.button.Interactable = page > 1
    GameKit.Label(window, "Page", 8012, 20, GameKit.ink, -5, -266, 90, { args = { page, pages } })
    local following = GameKit.Button(window, "Next", 8011, 100, -264, 120, 48, function() MailScreen.ShowPage(page + 1) end, "steel")
    following.button.Interactable = page < pages
end

-- Lists the player's stored mails, a page at a time (the first when none is given), and marks them
-- read; onBack runs when the window closes.
function MailScreen.Show(playerPK, onBack, page)
    MailScreen.Close()
    local root = GameKit.Screen("MailScreen", 40)
    GameKit.Dimmer(root)
    local window = GameKit.Sprite(root, "Window", "dialog_bg", 0, -10, 980, 640, true).SceneObject
    local banner = GameKit.Sprite(window, "Banner", "title_banner", 0, 300, 420, 84, true).SceneObject
    GameKit.Label(banner, "Title", 8001, 32, GameKit.light, 0, 8, 360, { shadow = true })
    local mails = Store.Mails(playerPK)
    local pages = math.max(1, math.ceil(#mails / MailScreen.ROWS))
    page = math.min(math.max(page or 1, 1), pages)
    local list = GameKit.Plate(window, "List", 0, 0, 880, 480, 0)
    local first = (page - 1) * MailScreen.ROWS
    for i = 1, math.min(#mails - first, MailScreen.ROWS) do
        row(list, i, playerPK, mails[first + i])
    end
    pager(window, page, pages)
    if #mails == 0 then
        GameKit.Label(list, "Empty", 8003, 26, GameKit.ink, 0, 0, 600)
    end
    GameKit.Label(window, "Count", 8007, 20, GameKit.ink, -300, -270, 300, { args = { Store.UnreadCount(playerPK) } })
    ui = { root = root, onBack = onBack, count = #mails, playerPK = playerPK, page = page }
    ui.back = GameKit.Button(window, "Back", 1005, 300, -264, 200, 56, MailScreen.OnBack)
    for _, mail in ipairs(mails) do
        if not mail.read then
            Store.MarkRead(playerPK, mail)
        end
    end
    print(string.format("MailScreen: %d mails", #mails))
    return root
end

-- Turns to another page of the open mailbox.
function MailScreen.ShowPage(page)
    if ui.root ~= nil then
        MailScreen.Show(ui.playerPK, ui.onBack, page)
    end
end

function MailScreen.OnBack()
    local onBack = ui.onBack
    MailScreen.Close()
    if onBack ~= nil then
        onBack()
    end
end

function MailScreen.Close()
    GameKit.Close(ui.root)
    ui = {}
end

return MailScreen
