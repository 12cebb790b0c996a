-- The unattended tour (the executable's tour switch): once the update is done, plays login, map, march, battle, mail, restart and
-- the mail again by pressing the buttons a player would, one log line per step, then quits: exit code 0
-- when every step passed, 1 when one failed or did not finish in time. The restart replaces the scripts,
-- so the tour notes in the local store that it is to go on, and with what.
local Frame = require("common/Frame")
local ContentUpdate = require("update/ContentUpdate")
local Preferences = require("data/Preferences")
local Store = require("data/Store")
local GameClient = require("net/GameClient")
local LoginScreen = require("ui/LoginScreen")
local MapScreen = require("ui/MapScreen")
local BattleScreen = require("ui/BattleScreen")
local MailScreen = require("ui/MailScreen")
local SceneObject = luanet.import_type("Velmora.Engine.SceneObject")
local Button = luanet.import_type("Velmora.Engine.Button")
local Application = luanet.import_type("Velmora.Engine.Application")
local Time = luanet.import_type("Velmora.Engine.Time")
local Screenshots = luanet.import_type("Screenshots")
local UpdateManager = luanet.import_type("UpdateManager")

local Tour = {}

Tour.STEP_SECONDS = 40
-- the battle plays faster while nobody watches
Tour.BATTLE_SECONDS = 3
-- each screen stays up this long before the tour presses on, so a watcher can follow
Tour.LINGER_SECONDS = 1
local RESUME_KEY = "tourResume"

local state = {}

-- The button at "Root/Child/..." when it is shown and can be pressed.
function Tour.FindButton(path)
    local rootName, rest = path:match("^([^/]+)/?(.*)$")
    local root = SceneObject.Find(rootName)
    if root == nil then
        return nil
    end
    local target = rest == "" and root.Transform or root.Transform:Find(rest)
    if target == nil or not target.SceneObject.ActiveInHierarchy then
        return nil
    end
    local button = target.SceneObject:GetComponent(luanet.ctype(Button))
    if button == nil or not button.Interactable then
        return nil
    end
    return button
end

-- the actions: do(fn) runs once, wait(what, fn) until fn() is true, press(path) waits for the button
local function act(fn)
    return { run = fn }
end

local function wait(what, fn)
    return { what = what, ready = fn }
end

-- a pause on a screen, whose picture is taken when the executable names a screenshot folder
local function linger(picture)
    local since
    return {
        what = "the end of a pause",
        ready = function()
            if since == nil then
                Screenshots.Take(picture)
            end
            since = since or Time.UnscaledTime
            return Time.UnscaledTime - since >= Tour.LINGER_SECONDS
        end,
    }
end

local function press(path)
    return {
        what = "the button " .. path,
        ready = function()
            local button = Tour.FindButton(path)
            if button == nil then
                return false
            end
            print("Tour: pressing " .. path)
            button.OnClick:Invoke()
            return true
        end,
    }
end

local function unitCount()
    local count = 0
    for _ in pairs(MapScreen.Units()) do
        count = count + 1
    end
    return count
end

-- the camp a careful commander marches on first: the lowest level, the nearest of those
local function weakestCamp()
    local home = GameClient.Session().cityTile
    local hx, hy = GameClient.Position(home)
    local best, bestKey
    for tile, unit in pairs(MapScreen.Units()) do
        if unit.kind == MapScreen.NPC then
            local x, y = GameClient.Position(tile)
            local key = unit.level * 1e9 + (2 * (x - hx)) ^ 2 + (0.5 * (y - hy)) ^ 2
            if bestKey == nil or key < bestKey then
                best, bestKey = unit, key
            end
        end
    end
    return best
end

local function storedBattleMail()
    for _, mail in ipairs(Store.Mails(GameClient.Session().name)) do
        if mail.marchId == state.marchId and Store.Battle(GameClient.Session().name, mail.marchId) ~= nil then
            return mail
        end
    end
    return nil
end

local function login(picture)
    return {
        wait("the content brought up to date", ContentUpdate.IsCurrent),
        wait("the login screen", LoginScreen.IsShown),
        linger(picture),
        press("FirstScreen/Card/Login"),
        wait("the game server's answer", GameClient.IsLoggedIn),
    }
end

local function mailbox(picture)
    return function(detail)
        return {
            press("MapScreen/Mail"),
            wait("the mailbox", function() return SceneObject.Find("MailScreen") ~= nil end),
            wait("the battle's mail", function()
                local mail = storedBattleMail()
                if mail ~= nil then
                    detail(string.format("%s, %d mails", mail.title, #Store.Mails(GameClient.Session().name)))
                end
                return mail ~= nil
            end),
            linger(picture),
            press("MailScreen/Window/Back"),
        }
    end
end

local function firstRun()
    return {
        { name = "login", actions = login("login") },
        { name = "map", actions = {
            wait("units on the map", function()
                return MapScreen.IsReady() and MapScreen.Nearest(MapScreen.NPC) ~= nil
            end),
            act(function(detail) detail(unitCount() .. " units") end),
            linger("map"),
        } },
        { name = "march", actions = {
            act(function(detail)
                local camp = weakestCamp()
                state.target = camp
                -- as a player would: scroll the camp into view, then tap it
                MapScreen.LookAt(camp.tile)
                MapScreen.TapTile(camp.tile)
                detail(camp.name .. " level " .. camp.level)
            end),
            linger("camp"),
            press("MapScreen/Selection/March"),
            wait("the march", function() return state.marchId ~= nil end),
            linger("march"),
        } },
        { name = "battle", actions = {
            wait("the battle under way", function() return BattleScreen.Frame() >= Tour.BATTLE_SECONDS * 10 end),
            linger("battle"),
            wait("the battle's end", BattleScreen.IsDone),
            linger("battle-result"),
            press("BattleScreen/Result/Continue"),
            act(function(detail) detail(state.battleLine or "") end),
        } },
        { name = "mail", actions = mailbox("mail") },
        { name = "restart", actions = {
            press("MapScreen/Settings"),
            wait("the settings", function() return SceneObject.Find("SettingsScreen") ~= nil end),
            linger("settings"),
            act(function()
                Preferences.Set(RESUME_KEY, { after = Time.RealtimeSinceStartup, marchId = state.marchId })
            end),
            press("SettingsScreen/Window/ReStart"),
        } },
    }
end

local function afterRestart()
    return {
        { name = "login after the restart", actions = login("login-after-restart") },
        { name = "mail after the restart", actions = mailbox("mail-after-restart") },
    }
end

local function finish(code, line)
    print(line)
    state.finished = true
    if state.stopFrame ~= nil then
        state.stopFrame()
    end
    Application.Quit(code)
end

local function startStep()
    local step = state.steps[state.step]
    state.actions = type(step.actions) == "function" and step.actions(function(text) state.detail = text end) or step.actions
    state.action = 1
    state.detail = nil
    state.stepStarted = Time.UnscaledTime
end

local function tick()
    if state.finished or not state.started then
        return
    end
    local step = state.steps[state.step]
    local elapsed = Time.UnscaledTime - state.stepStarted
    local action = state.actions[state.action]
    local ok, done = pcall(function()
        if action.run ~= nil then
            action.run(function(text) state.detail = text end)
            return true
        end
        return action.ready()
    end)
    if not ok then
        finish(1, string.format("Tour: step %d %s failed: %s", state.numberFrom + state.step, step.name, tostring(done)))
        return
    end
    if not done then
        if elapsed > Tour.STEP_SECONDS then
            finish(1, string.format("Tour: step %d %s failed: no %s after %d s", state.numberFrom + state.step, step.name, action.what, Tour.STEP_SECONDS))
        end
        return
    end
    state.action = state.action + 1
    if state.action <= #state.actions then
        return
    end
    print(string.format("Tour: step %d %s ok (%.1f s)%s", state.numberFrom + state.step, step.name, elapsed, state.detail and ": " .. state.detail or ""))
    if state.step == #state.steps then
        if state.resumed then
            finish(0, "Tour: done")
        end
        -- the restart takes the scripts down; the next ones go on with the tour
        state.finished = true
        return
    end
    state.step = state.step + 1
    startStep()
end

-- Starts the tour, or goes on with it after the restart it pressed.
-- the update screen's picture, taken once its size label first moves while it downloads
local function pictureTheDownload()
    local stop, firstSize
    stop = Frame.Every(function()
        local update = UpdateManager.Instance
        local sizeLabel = update ~= nil and update:GetUpdateTips().assetLoad.labNumber or nil
        if sizeLabel == nil or ContentUpdate.IsCurrent() then
            stop()
        elseif tostring(update.GetUpdateStateEnum):find("^UpdateFile") then
            firstSize = firstSize or sizeLabel.Value
            if sizeLabel.Value ~= firstSize then
                Screenshots.Take("update")
                stop()
            end
        end
    end)
end

function Tour.Start()
    local resume = Preferences.Get(RESUME_KEY)
    Preferences.Set(RESUME_KEY, nil)
    -- a note from an earlier process (whose clock ran further than this one's has) is stale
    local resumed = type(resume) == "table" and resume.after < Time.RealtimeSinceStartup
    state = { step = 1, resumed = resumed, marchId = resumed and resume.marchId or nil, started = true }
    state.steps = resumed and afterRestart() or firstRun()
    -- the steps after the restart are numbered on from the ones before it
    state.numberFrom = resumed and #firstRun() or 0
    BattleScreen.PLAY_SECONDS = Tour.BATTLE_SECONDS
    GameClient.On("march", function(values) state.marchId = values.marchId end)
    GameClient.On("battle", function(values)
        state.battleLine = string.format("march %d, server's winner %d", values.marchId, values.winner)
    end)
    GameClient.On("unreachable", function()
        if not state.finished then
            finish(1, string.format("Tour: step %d %s failed: the game server cannot be reached", state.numberFrom + state.step, state.steps[state.step].name))
        end
    end)
    GameClient.On("lost", function(reason)
        if state.finished then
            return
        end
        local step = string.format("Tour: step %d %s failed: ", state.numberFrom + state.step, state.steps[state.step].name)
        if GameClient.IsCompressionMismatch(reason) then
            finish(1, step .. "the server's messages cannot be read: " .. reason)
        else
            finish(1, step .. "the connection was lost (" .. tostring(reason) .. ")")
        end
    end)
    if not resumed then
        pictureTheDownload()
    end
    print(resumed and "Tour: going on after the restart" or "Tour: starting")
    startStep()
    state.stopFrame = Frame.Every(tick)
end

return Tour
