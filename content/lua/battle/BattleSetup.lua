-- Builds the shell's battle from a battle record's two troops, as they marched in: each soldier type in
-- blocks on the 4 x 4 field (infantry in front, then cavalry, archers, siege at the back), heroes with the
-- kind they lead, traps on and behind the wall, the wall with the hit points it had. The same record
-- always gives the same battle.
local CsvTable = luanet.import_type("CsvTable")
local Battle = luanet.import_type("Battle")
local BattleTroop = luanet.import_type("BattleTroop")
local BattleGroup = luanet.import_type("BattleGroup")
local SoldierUnit = luanet.import_type("SoldierUnit")
local TrapUnit = luanet.import_type("TrapUnit")
local HeroUnit = luanet.import_type("HeroUnit")
local BattleSimulation = luanet.import_type("BattleSimulation")
local Frame = require("common/Frame")

local BattleSetup = {}

BattleSetup.INFANTRY, BattleSetup.CAVALRY, BattleSetup.ARCHERS, BattleSetup.SIEGE = 1, 2, 3, 4
BattleSetup.WALL = 0
BattleSetup.WALL_SLOT = 16

local COLUMNS = 4
-- the row each soldier kind prefers (row 0 meets the enemy first)
local ROW_OF_KIND = { [1] = 0, [2] = 1, [3] = 2, [4] = 3 }
-- the columns a type takes in a row: the middle two first, then the flanks
local COLUMN_PAIRS = { { 1, 2 }, { 0, 3 } }
-- a type splits into two blocks from this many soldiers on
local SPLIT_FROM = 100
-- traps by kind: arrow towers on the wall (four slots that count as one), rolling logs, fire oil
local TRAP_SLOTS = { [5] = { 21 }, [6] = { 17, 18, 19, 20 }, [7] = { 22 } }
-- the wall's defence against every blow: walls are built to one standard in the demo
local WALL_DEFENCE = 10
local NPC_PREFIX = "npc-"
local FIGHT_AGAINST_NPC = 2

-- c2 of "Soldier.csv": the group type (kind) of a soldier or trap type
function BattleSetup.KindOf(unitType)
    local value = CsvTable.GetTable("Soldier.csv"):GetValue(unitType, 2)
    return value ~= nil and tonumber(value) or nil
end

local function heroRow(heroType)
    local heroes = CsvTable.GetTable("Hero.csv")
    return tonumber(heroes:GetValue(heroType, 3)) or 1, tonumber(heroes:GetValue(heroType, 4))
end

local function split(count, parts)
    local blocks, left = {}, count
    for i = 1, parts do
        local share = left // (parts - i + 1)
        blocks[i] = share
        left = left - share
    end
    return blocks
end

-- Places the soldier types of a record on the field slots; returns { slot = { group, kind, unitType } }.
local function placeSoldiers(troop, record)
    local placed, pairsUsed = {}, {}
    for i = 0, record.soldiers.Count - 1 do
        local soldiers = record.soldiers[i]
        local kind = BattleSetup.KindOf(soldiers.type)
        if ROW_OF_KIND[kind] ~= nil and soldiers.num > 0 then
            -- the kind's own row, else the next row with a free pair of columns
            local row
            for step = 0, COLUMNS - 1 do
                local candidate = (ROW_OF_KIND[kind] + step) % COLUMNS
                if (pairsUsed[candidate] or 0) < #COLUMN_PAIRS then
                    row = candidate
                    break
                end
            end
            if row ~= nil then
                pairsUsed[row] = (pairsUsed[row] or 0) + 1
                local columns = COLUMN_PAIRS[pairsUsed[row]]
                local blocks = split(soldiers.num, soldiers.num >= SPLIT_FROM and #columns or 1)
                for b, count in ipairs(blocks) do
                    local slot = row * COLUMNS + columns[b]
                    local group = BattleGroup(kind)
                    group:AddBattleUnit(SoldierUnit(soldiers.type, count))
                    troop:SetGroup(group, slot)
                    placed[slot] = { group = group, kind = kind, unitType = soldiers.type }
                end
            end
        end
    end
    return placed
end

local function placeTraps(troop, record, placed)
    for i = 0, record.soldiers.Count - 1 do
        local traps = record.soldiers[i]
        local kind = BattleSetup.KindOf(traps.type)
        local slots = TRAP_SLOTS[kind]
        if slots ~= nil and traps.num > 0 then
            for s, count in ipairs(split(traps.num, #slots)) do
                local slot = slots[s]
                local entry = placed[slot]
                if entry == nil then
                    entry = { group = BattleGroup(kind), kind = kind, unitType = traps.type }
                    troop:SetGroup(entry.group, slot)
                    placed[slot] = entry
                end
                entry.group:AddBattleUnit(TrapUnit(traps.type, count))
            end
        end
    end
end

-- Heroes join the first block of the kind they lead, else the first block of the troop.
local function placeHeroes(record, placed)
    for i = 0, record.heros.Count - 1 do
        local heroType = record.heros[i].itemType
        local stage, leads = heroRow(heroType)
        local target
        for slot = 0, COLUMNS * COLUMNS - 1 do
            local entry = placed[slot]
            if entry ~= nil and (target == nil or (entry.kind == leads and target.kind ~= leads)) then
                target = entry
            end
        end
        if target ~= nil then
            target.group:AddBattleUnit(HeroUnit(heroType, stage, false))
            target.hero = heroType
        end
    end
end

local function buildTroop(record)
    local troop = BattleTroop()
    local placed = placeSoldiers(troop, record)
    placeTraps(troop, record, placed)
    placeHeroes(record, placed)
    if record.hasWall and record.totalWallHP > 0 then
        local wall = BattleGroup(BattleSetup.WALL)
        wall.hp = record.totalWallHP
        wall.defence = WALL_DEFENCE
        troop:SetGroup(wall, BattleSetup.WALL_SLOT)
        placed[BattleSetup.WALL_SLOT] = { group = wall, kind = BattleSetup.WALL }
    end
    return troop, placed
end

-- A started battle of the record's attacker (br1) against its defender (br2), and the blocks of each
-- side by slot ({ group, kind, unitType, hero }).
function BattleSetup.Build(record)
    local attacker, attackerBlocks = buildTroop(record.br1)
    local defender, defenderBlocks = buildTroop(record.br2)
    local battle = Battle(attacker, defender)
    local defenderKey = record.br2.playerPK or ""
    if defenderKey:sub(1, #NPC_PREFIX) == NPC_PREFIX then
        battle.FightType = FIGHT_AGAINST_NPC
    end
    battle:StartSimulate()
    return battle, { attackerBlocks, defenderBlocks }
end

-- Runs a started battle to its end; the result's records then hold what is left of each side.
function BattleSetup.RunToEnd(battle)
    while not battle:IsBattleFinish() do
        battle:Update()
    end
end

-- Runs a started battle (one without message handlers) to its end off the main thread, so no frame waits
-- for it; onDone(battle) runs on the first frame after it finished (and after alsoReady(), when given, says
-- true). A simulation that failed raises its error in that frame instead.
function BattleSetup.RunInBackground(battle, onDone, alsoReady)
    local simulation = BattleSimulation.RunInBackground(battle)
    local stop
    stop = Frame.Every(function()
        if not simulation.IsDone or (alsoReady ~= nil and not alsoReady()) then
            return
        end
        stop()
        if simulation.Fault ~= nil then
            error("the battle's simulation failed: " .. simulation.Fault)
        end
        onDone(battle)
    end)
end

local function sideOutcome(record)
    local soldiers = {}
    for i = 0, record.soldiers.Count - 1 do
        local s = record.soldiers[i]
        soldiers[#soldiers + 1] = { type = s.type, num = s.num, left = s.num_left }
    end
    return { soldiers = soldiers, morale = record.morale, wallHP = record.wallHP, totalWallHP = record.totalWallHP }
end

-- What a finished battle came to, as plain values to show and to store. `hash` is the battle's final
-- state hash (16 hex digits): the same on every build that simulates the record alike, so it tells the
-- server this client ran the same simulation.
function BattleSetup.Outcome(battle)
    local result = battle.result
    return {
        winner = result:GetWinner(), frames = battle.frameCount, hash = battle:GetStateHashText(),
        sides = { sideOutcome(result.br1), sideOutcome(result.br2) },
    }
end

return BattleSetup
