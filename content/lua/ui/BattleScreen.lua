-- The battle of a battle report, played on the device: the shell's battle simulates the two troops of the
-- record and this screen shows its groups as blocks of figures on the field, moving, striking and falling,
-- then the result. The attacker comes from the left in blue, the defender holds the right in red.
local UIKit = require("ui/UIKit")
local GameKit = require("ui/GameKit")
local Text = require("common/Text")
local Frame = require("common/Frame")
local BattleSetup = require("battle/BattleSetup")
local ResourceManager = luanet.import_type("ResourceManager")
local SpriteAtlas = luanet.import_type("Velmora.Engine.SpriteAtlas")
local Sprite = luanet.import_type("Velmora.Engine.Sprite")
local Image = luanet.import_type("Velmora.Engine.Image")
local BattleGroupState = luanet.import_type("BattleGroupState")
local Vector2 = luanet.import_type("System.Numerics.Vector2")

local BattleScreen = {}

-- the field's band on the 1280 x 720 layout: battle z (along the attack) across, battle x up
local SCALE_Z, SCALE_X, FIELD_Y = 11, 15, -20
-- the playback lasts about this many seconds at 30 frames a second, however long the battle
BattleScreen.PLAY_SECONDS = 12
BattleScreen.FRAME_RATE = 30
-- one figure stands for this many soldiers; a block shows at most MAX_FIGURES
local SOLDIERS_PER_FIGURE, MAX_FIGURES = 60, 6
local FIGURE = {
    [BattleSetup.INFANTRY] = "infantry", [BattleSetup.CAVALRY] = "cavalry",
    [BattleSetup.ARCHERS] = "archer", [BattleSetup.SIEGE] = "siege",
}
-- where the figures of a block stand around its centre, the first ones in front
local SPOTS = { { 0, 0 }, { -22, 20 }, { -22, -20 }, { -44, 0 }, { 0, 40 }, { 0, -40 } }
local SIDES = { "blue", "red" }

local ui = {}
local sprites = {}
local stopFrame

local function sprite(name)
    if sprites[name] == nil then
        local atlas = ResourceManager.Instance:LoadAsset("battle", "BattleAtlas", luanet.ctype(SpriteAtlas))
        sprites[name] = atlas ~= nil and atlas:GetSprite(name) or false
    end
    return sprites[name] or nil
end

local function figureImage(parent, name, spriteName, x, y)
    local s = sprite(spriteName)
    local width, height = 64, 64
    if s ~= nil then
        width, height = s.Rect.Width, s.Rect.Height
    end
    local obj = UIKit.Place(UIKit.Child(parent, name), x, y, width, height)
    local image = obj:AddComponent(luanet.ctype(Image))
    image.Sprite = s
    image.RaycastTarget = false
    return image
end

local function screenPosition(pos)
    return pos.z * SCALE_Z, FIELD_Y + pos.x * SCALE_X
end

-- One block: its figures (the attacker's face right, so their front is to the right), a hero's standard
-- among them, and the flash of its blows.
local function makeBlock(parent, side, slot, entry)
    local block = { group = entry.group, side = side, start = math.max(1, entry.group:GetSimiTotalNum()) }
    local obj = UIKit.Place(UIKit.Child(parent, SIDES[side] .. "_" .. slot), 0, 0, 10, 10)
    block.object = obj
    local facing = side == 1 and 1 or -1
    block.figures = {}
    if entry.kind == BattleSetup.WALL or FIGURE[entry.kind] == nil then
        -- the wall and what is mounted on it: towers
        block.figures[1] = figureImage(obj, "Tower", "tower", 0, 0)
    else
        local count = math.max(1, math.min(MAX_FIGURES, math.ceil(block.start / SOLDIERS_PER_FIGURE)))
        for i = 1, count do
            local spot = SPOTS[i]
            block.figures[i] = figureImage(obj, "Figure" .. i, FIGURE[entry.kind] .. "_" .. SIDES[side], spot[1] * facing, spot[2])
        end
        if entry.hero ~= nil then
            figureImage(obj, "Hero", "hero_" .. SIDES[side], -66 * facing, 12)
        end
    end
    block.spark = figureImage(obj, "Strike", "spark", 30 * facing, 8)
    block.spark.SceneObject:SetActive(false)
    block.dust = figureImage(obj, "Dust", "dust", 0, -10)
    block.dust.SceneObject:SetActive(false)
    return block
end

local function showBlock(block, frame)
    local group = block.group
    local x, y = screenPosition(group.pos)
    block.object.RectTransform.AnchoredPosition = Vector2(x, y)
    local alive = group:IsAlive()
    local left = alive and group:GetSimiTotalNum() or 0
    local shown = alive and math.max(1, math.ceil(#block.figures * left / block.start)) or 0
    for i, figure in ipairs(block.figures) do
        figure.SceneObject:SetActive(i <= shown)
    end
    local striking = alive and group.state == BattleGroupState.Attacking
    block.spark.SceneObject:SetActive(striking and (frame // 3) % 2 == 0)
    if not alive and not block.fell then
        block.fell = frame
    end
    block.dust.SceneObject:SetActive(block.fell ~= nil and frame - block.fell < 20)
end

local function soldiersOf(sideOutcome)
    local start, left = 0, 0
    for _, s in ipairs(sideOutcome.soldiers) do
        start = start + s.num
        left = left + s.left
    end
    return start, left
end

local function showResult()
    local outcome = ui.outcome
    local won = outcome.winner == 1
    ui.status:Set(won and 7001 or 7002)
    ui.status:SetColor(won and GameKit.gold or GameKit.red)
    local panel = GameKit.Sprite(ui.root, "Result", "dialog_bg", 0, -40, 560, 300, true).SceneObject
    GameKit.Label(panel, "Title", won and 7001 or 7002, 44, won and GameKit.ink or GameKit.red, 0, 90, 480)
    local a, d = outcome.sides[1], outcome.sides[2]
    local aStart, aLeft = soldiersOf(a)
    local dStart, dLeft = soldiersOf(d)
    GameKit.Label(panel, "Attacker", function() return Text.Get(7004) .. ": " .. Text.Get(7016, aLeft, aStart) end, 24, GameKit.ink, 0, 34, 480)
    GameKit.Label(panel, "Defender", function() return Text.Get(7005) .. ": " .. Text.Get(7016, dLeft, dStart) end, 24, GameKit.ink, 0, -2, 480)
    ui.continue = GameKit.Button(panel, "Continue", 7014, 0, -84, 220, 62, BattleScreen.OnContinue)
    ui.done = true
    print(string.format("BattleScreen: %s, attacker %d of %d left, defender %d of %d left",
        won and "victory" or "defeat", aLeft, aStart, dLeft, dStart))
end

local function tick()
    local battle = ui.battle
    if ui.done or battle == nil then
        return
    end
    for _ = 1, ui.steps do
        if not battle:IsBattleFinish() then
            battle:Update()
        end
    end
    ui.frame = ui.frame + 1
    for _, block in ipairs(ui.blocks) do
        showBlock(block, ui.frame)
    end
    if battle:IsBattleFinish() then
        showResult()
    end
end

-- Starts decoding the battle screen's pictures on workers; returns a function that tells when they are in.
function BattleScreen.Preload()
    return GameKit.Preload("battle", {
        { "BattleField", luanet.ctype(Sprite) },
        { "BattleAtlas", luanet.ctype(SpriteAtlas) },
    })
end

-- Plays the battle of a report. `names` = { attacker, defender }; `outcome` is what the simulation came to
-- (BattleSetup.Outcome of a run to the end), which the result shows; onClosed runs after Continue.
function BattleScreen.Play(record, names, outcome, onClosed)
    BattleScreen.Close()
    local root = GameKit.Screen("BattleScreen", 30)
    GameKit.Picture(root, "Field", "battle", "BattleField")
    local battle, blocks = BattleSetup.Build(record)
    ui = { root = root, battle = battle, outcome = outcome, onClosed = onClosed, frame = 0, blocks = {} }
    -- as many simulation steps a frame as keep the playback near PLAY_SECONDS
    local updates = math.ceil(outcome.frames / battle.simulateSpeed)
    ui.steps = math.max(1, math.ceil(updates / (BattleScreen.PLAY_SECONDS * BattleScreen.FRAME_RATE)))
    local field = UIKit.Child(root, "Groups")
    field.RectTransform:StretchToParent()
    for side = 1, 2 do
        local slots = {}
        for slot in pairs(blocks[side]) do
            slots[#slots + 1] = slot
        end
        -- back rows first, so the front ones are drawn over them
        table.sort(slots, function(a, b) return a > b end)
        for _, slot in ipairs(slots) do
            ui.blocks[#ui.blocks + 1] = makeBlock(field, side, slot, blocks[side][slot])
        end
    end

    local bar = GameKit.Plate(root, "Top", 0, 0, 1280, 96, 0.72)
    GameKit.Anchor(bar, 0.5, 1, 0, 0, 1280, 96)
    figureImage(bar, "BannerBlue", "banner_blue", -590, -6)
    figureImage(bar, "BannerRed", "banner_red", 590, -6)
    GameKit.Label(bar, "Attacker", names[1], 28, GameKit.blue, -380, 10, 300, { shadow = true })
    GameKit.Label(bar, "Defender", names[2], 28, GameKit.red, 380, 10, 300, { shadow = true })
    GameKit.Label(bar, "Title", 7015, 30, GameKit.gold, 0, 14, 420, { shadow = true, args = { names[2] } })
    ui.status = GameKit.Label(bar, "Status", 7017, 22, GameKit.light, 0, -24, 420, { shadow = true })
    for _, block in ipairs(ui.blocks) do
        showBlock(block, 0)
    end
    stopFrame = Frame.Every(tick)
    print(string.format("BattleScreen: %s against %s, %d blocks, %d steps a frame", names[1], names[2], #ui.blocks, ui.steps))
    return root
end

-- Frames played so far; 0 while no battle plays.
function BattleScreen.Frame()
    return ui.frame or 0
end

function BattleScreen.IsDone()
    return ui.done == true
end

function BattleScreen.OnContinue()
    local onClosed = ui.onClosed
    BattleScreen.Close()
    if onClosed ~= nil then
        onClosed()
    end
end

function BattleScreen.Close()
    if stopFrame ~= nil then
        stopFrame()
        stopFrame = nil
    end
    GameKit.Close(ui.root)
    ui = {}
end

return BattleScreen
