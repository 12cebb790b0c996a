-- The world map: the shell's map template with the units the game server reports, dragged with the
-- pointer, a tap selects the unit on a tile (its card with a March button), and the HUD over it (the
-- commander, the stores, the march under way, the mail and settings buttons).
local UIKit = require("ui/UIKit")
local GameKit = require("ui/GameKit")
local Text = require("common/Text")
local Frame = require("common/Frame")
local GameClient = require("net/GameClient")
local ResourceManager = luanet.import_type("ResourceManager")
local WorldMapManager = luanet.import_type("WorldMapManager")
local WorldMapPosUtil = luanet.import_type("WorldMapPosUtil")
local BigMapUnitData = luanet.import_type("BigMapUnitData")
local StartSplash = luanet.import_type("StartSplash")
local SceneObject = luanet.import_type("Velmora.Engine.SceneObject")
local EngineObject = luanet.import_type("Velmora.Engine.EngineObject")
local EventSystem = luanet.import_type("Velmora.Engine.EventSystem")
local Input = luanet.import_type("Velmora.Engine.Input")
local Time = luanet.import_type("Velmora.Engine.Time")
local Camera = luanet.import_type("Velmora.Engine.Camera")
local Vector3 = luanet.import_type("System.Numerics.Vector3")

local MapScreen = {}

-- the server's unit kinds
MapScreen.OWN_CITY, MapScreen.OTHER_CITY, MapScreen.NPC, MapScreen.WONDER = 1, 2, 3, 4
-- the map's unit types and figures
local CITY_TYPE, NPC_TYPE, WONDER_TYPE = 1, 2, 5
local BARBARIANS, CHIEF, WOLVES = 1001, 1002, 1003
local CHIEF_FROM_LEVEL = 8
-- the widest view the map's camera allows
local CAMERA_Z = -12
-- a press that moves less than this many pixels is a tap
local TAP_SLOP = 8

local ui = {}
local units = {} -- lua tile id -> server unit
local stopListening = {}
local stopFrame

local function mapTile(tile)
    local tx, ty = GameClient.Position(tile)
    return WorldMapPosUtil.GetTileID(tx, ty), tx, ty
end

local function figure(unit)
    if unit.name:find("Wolf", 1, true) then
        return WOLVES
    end
    return unit.level >= CHIEF_FROM_LEVEL and CHIEF or BARBARIANS
end

-- the server's unit as the map shows it
local function mapUnit(unit, serverNow)
    local data = BigMapUnitData()
    local id, tx, ty = mapTile(unit.tile)
    data.tileID, data.tx, data.ty = id, tx, ty
    data.level = unit.level
    data.name = unit.name
    data.hp_ratio = 1
    if unit.kind == MapScreen.NPC then
        data.unitType = NPC_TYPE
        data.animationID = figure(unit)
        data.outOfDate = math.max(0, (unit.expireTime - serverNow) // 1000)
    elseif unit.kind == MapScreen.WONDER then
        data.unitType = WONDER_TYPE
        data.imgString = "kingdom_0"
    else
        data.unitType = CITY_TYPE
        data.imgString = "city_" .. math.max(1, math.min(5, unit.level))
    end
    return data
end

function MapScreen.KindText(unit)
    if unit.kind == MapScreen.OWN_CITY then
        return Text.Get(5002)
    elseif unit.kind == MapScreen.NPC then
        return Text.Get(5004)
    elseif unit.kind == MapScreen.WONDER then
        return Text.Get(5006)
    end
    return Text.Get(5013)
end

function MapScreen.IsOpen()
    return ui.root ~= nil and not isnull(ui.root)
end

-- Open, and past its loading: the map has drawn its first window and the loading label is gone.
function MapScreen.IsReady()
    return MapScreen.IsOpen() and ui.loading == nil
end

function MapScreen.Map()
    return WorldMapManager.GetInstance()
end

-- Puts the camera over a tile.
function MapScreen.LookAt(tile)
    local map = MapScreen.Map()
    -- the map takes its camera on its first frame; until then it is the scene's main camera
    local camera = map ~= nil and (map.mainCamera or Camera.Main) or nil
    if camera == nil then
        return
    end
    local _, tx, ty = mapTile(tile)
    local centre = WorldMapPosUtil.ConvertTilePosToClientMapPos(tx, ty)
    camera.Transform.Position = Vector3(centre.X, centre.Y, CAMERA_Z)
    map:UpdatePos()
end

-- The server's whole list: units gone leave the map, new ones join it.
function MapScreen.SetUnits(list)
    local map = MapScreen.Map()
    if map == nil then
        return
    end
    local session = GameClient.Session()
    local serverNow = session and session.serverTime or 0
    local seen = {}
    for _, unit in ipairs(list) do
        seen[unit.tile] = true
        local known = units[unit.tile]
        if known ~= nil and (known.unitId ~= unit.unitId or known.kind ~= unit.kind) then
            map:RemoveUnitByLua((mapTile(unit.tile)))
            known = nil
        end
        units[unit.tile] = unit
        if known == nil then
            map:AddUnit(mapUnit(unit, serverNow))
        end
    end
    for tile in pairs(units) do
        if not seen[tile] then
            map:RemoveUnitByLua((mapTile(tile)))
            units[tile] = nil
            if ui.selected == tile then
                MapScreen.Deselect()
            end
        end
    end
    print(string.format("MapScreen: %d units on the map", #list))
end

function MapScreen.Units()
    return units
end

-- The nearest unit of a kind to the player's city (the tour marches on the nearest camp).
function MapScreen.Nearest(kind)
    local session = GameClient.Session()
    local cx, cy = GameClient.Position(session.cityTile)
    local best, bestDistance
    for tile, unit in pairs(units) do
        if unit.kind == kind then
            local x, y = GameClient.Position(tile)
            local d = (2 * (x - cx)) ^ 2 + (0.5 * (y - cy)) ^ 2
            if bestDistance == nil or d < bestDistance or (d == bestDistance and tile < best) then
                best, bestDistance = tile, d
            end
        end
    end
    return best and units[best] or nil
end

function MapScreen.Deselect()
    ui.selected = nil
    if ui.card ~= nil and not isnull(ui.card) then
        ui.card:SetActive(false)
    end
end

-- Shows the card of the unit on a tile (a lua tile id); an empty tile clears the selection.
function MapScreen.TapTile(tile)
    local unit = units[tile]
    if unit == nil then
        MapScreen.Deselect()
        return
    end
    ui.selected = tile
    local x, y = GameClient.Position(tile)
    ui.cardName:Set(unit.name)
    ui.cardKind:Set(function() return MapScreen.KindText(unit) .. "  ·  " .. Text.Get(5003, unit.level) end)
    ui.cardPlace:Set(5001, x, y)
    ui.march.object:SetActive(unit.kind ~= MapScreen.OWN_CITY)
    ui.card:SetActive(true)
    print(string.format("MapScreen: selected %s at X:%d Y:%d", unit.name, x, y))
end

function MapScreen.Selected()
    return ui.selected and units[ui.selected] or nil
end

function MapScreen.OnMarch()
    local unit = MapScreen.Selected()
    if unit == nil or not GameClient.IsLoggedIn() then
        return
    end
    ui.marchTarget = unit
    GameClient.March(unit.tile)
    MapScreen.Deselect()
end

-- the pointer: a drag moves the camera so the pressed point stays under it, a tap selects
local function pointer()
    local map = MapScreen.Map()
    if map == nil or not ui.root.ActiveInHierarchy or ui.blocked then
        return
    end
    local events = EventSystem.Current
    local overUI = events ~= nil and events:IsPointerOverSceneObject()
    local position = Input.MousePosition
    if Input.GetMouseButtonDown(0) and not overUI then
        ui.press = { x = position.X, y = position.Y, world = WorldMapPosUtil.ConvertScreenPosToWorldPos(position.X, position.Y), moved = false }
    end
    local press = ui.press
    if press == nil then
        return
    end
    if math.abs(position.X - press.x) > TAP_SLOP or math.abs(position.Y - press.y) > TAP_SLOP then
        press.moved = true
    end
    if press.moved and Input.GetMouseButton(0) then
        local now = WorldMapPosUtil.ConvertScreenPosToWorldPos(position.X, position.Y)
        local camera = map.mainCamera.Transform
        local at = camera.Position
        camera.Position = Vector3(at.X + press.world.X - now.X, at.Y + press.world.Y - now.Y, at.Z)
        map:UpdatePos()
    end
    if Input.GetMouseButtonUp(0) then
        if not press.moved then
            local world = WorldMapPosUtil.ConvertScreenPosToWorldPos(position.X, position.Y)
            local tx, ty = WorldMapPosUtil.MouseToTile(world.X, world.Y)
            if tx >= 0 and tx < WorldMapPosUtil.LUA_COLUMNS and ty >= 0 then
                MapScreen.TapTile(tx + ty * GameClient.TILE_COLUMNS)
            end
        end
        ui.press = nil
    end
end

local function marchBar()
    local march = ui.march_
    if march == nil then
        return
    end
    local total = (march.arriveTime - march.startTime) / 1000
    local fraction = total > 0 and (Time.UnscaledTime - march.startedAt) / total or 1
    ui.marchBar:Set(fraction)
end

function MapScreen.ShowMarch(values)
    local unit = units[values.toTile]
    local name = unit and unit.name or ""
    ui.march_ = { startTime = values.startTime, arriveTime = values.arriveTime, startedAt = Time.UnscaledTime }
    ui.marchLabel:Set(6012, name)
    ui.marchPlate:SetActive(true)
end

function MapScreen.EndMarch()
    ui.march_ = nil
    if ui.marchPlate ~= nil and not isnull(ui.marchPlate) then
        ui.marchPlate:SetActive(false)
    end
end

function MapScreen.SetStores(values)
    if not MapScreen.IsOpen() then
        return
    end
    ui.gold:Set(tostring(values.gold))
    ui.food:Set(tostring(values.food))
    ui.wood:Set(tostring(values.wood))
    ui.iron:Set(tostring(values.iron))
end

function MapScreen.SetUnread(count)
    if not MapScreen.IsOpen() then
        return
    end
    ui.badge:SetActive(count > 0)
    ui.badgeCount:Set(tostring(count))
end

-- While another screen covers the map, taps and drags go to that screen only.
function MapScreen.Block(blocked)
    ui.blocked = blocked
    ui.press = nil
end

local function resource(hud, name, icon, x)
    GameKit.Sprite(hud, name .. "Icon", icon, x, 0, 40, 40, false).RaycastTarget = false
    return GameKit.Label(hud, name, "0", 22, GameKit.light, x + 62, 0, 80, { align = "left", shadow = true })
end

local function hud(root)
    local top = GameKit.Plate(root, "Hud", 0, 0, 1280, 64, 0.7)
    GameKit.Anchor(top, 0.5, 1, 0, 0, 1280, 64)
    local session = GameClient.Session()
    ui.commander = GameKit.Label(top, "Commander", session.name, 26, GameKit.gold, -470, 0, 300, { align = "left", shadow = true })
    local x, y = GameClient.Position(session.cityTile)
    ui.home = GameKit.Label(top, "Home", 5001, 20, GameKit.light, -250, 0, 200, { align = "left", args = { x, y } })
    ui.gold = resource(top, "Gold", "icon_gold", 40)
    ui.food = resource(top, "Food", "icon_food", 190)
    ui.wood = resource(top, "Wood", "icon_wood", 340)
    ui.iron = resource(top, "Iron", "icon_iron", 490)

    local mail = GameKit.IconButton(root, "Mail", "icon_mail", 0, 0, 76, 3001, function() MapScreen.onMail() end)
    GameKit.Anchor(mail.object, 1, 0, -140, 40, 76, 76)
    ui.badge = GameKit.Sprite(mail.object, "Badge", "badge", 28, 28, 30, 30, false).SceneObject
    ui.badgeCount = GameKit.Label(ui.badge, "Count", "0", 16, GameKit.light, 0, 1, 30)
    ui.badge:SetActive(false)
    local settings = GameKit.IconButton(root, "Settings", "icon_settings", 0, 0, 76, 3002, function() MapScreen.onSettings() end)
    GameKit.Anchor(settings.object, 1, 0, -40, 40, 76, 76)
    local back = GameKit.IconButton(root, "ToMyCity", "icon_back", 0, 0, 76, 5011, function() MapScreen.LookAt(GameClient.Session().cityTile) end)
    GameKit.Anchor(back.object, 0, 0, 40, 40, 76, 76)

    ui.hint = GameKit.Label(root, "Hint", 5012, 22, GameKit.light, 0, 0, 700, { shadow = true })
    GameKit.Anchor(ui.hint.object, 0.5, 1, 0, -80, 700, 36)

    ui.marchPlate = GameKit.Plate(root, "MarchUnderWay", 0, 0, 420, 70, 0.7)
    GameKit.Anchor(ui.marchPlate, 0.5, 1, 0, -124, 420, 70)
    ui.marchLabel = GameKit.Label(ui.marchPlate, "Label", "", 22, GameKit.gold, 0, 14, 400, { shadow = true })
    ui.marchBar = GameKit.Bar(ui.marchPlate, "Progress", 0, -16, 380, 24)
    ui.marchPlate:SetActive(false)
end

-- the selected unit's card: name, kind and level, place, and the March button
local function card(root)
    local panel = GameKit.Sprite(root, "Selection", "panel", 0, 0, 440, 190, true).SceneObject
    GameKit.Anchor(panel, 0.5, 0, 0, 24, 440, 190)
    ui.cardName = GameKit.Label(panel, "Name", "", 28, GameKit.ink, 0, 58, 380)
    ui.cardKind = GameKit.Label(panel, "Kind", "", 20, GameKit.ink, 0, 22, 380)
    ui.cardPlace = GameKit.Label(panel, "Place", "", 18, GameKit.ink, 0, -6, 380)
    ui.march = GameKit.Button(panel, "March", 3003, 60, -54, 200, 56, MapScreen.OnMarch)
    GameKit.IconButton(panel, "Close", "icon_close", -130, -54, 52, nil, MapScreen.Deselect)
    ui.card = panel
    panel:SetActive(false)
end

-- Opens the map over the player's city. onMail and onSettings run when their buttons are pressed.
function MapScreen.Open(onMail, onSettings)
    MapScreen.Close()
    MapScreen.onMail, MapScreen.onSettings = onMail, onSettings
    -- the start scene's splash is an overlay that would cover the map
    local splash = SceneObject.Find(StartSplash.ObjectName)
    if splash ~= nil then
        splash:SetActive(false)
    end
    ui = { world = ResourceManager.Instance:LoadTemplateAutoInstantiate("bigmap", "WorldMap") }
    units = {}
    local session = GameClient.Session()
    local map = MapScreen.Map()
    map:InitMyCityInfo((mapTile(session.cityTile)), "")
    MapScreen.LookAt(session.cityTile)
    ui.root = GameKit.Screen("MapScreen", 10)
    hud(ui.root)
    card(ui.root)
    -- the map opens over a few frames; until its first window is drawn the screen says it is loading
    ui.loading = GameKit.Label(ui.root, "Loading", 1006, 36, GameKit.light, 0, 0, 480, { shadow = true })
    stopFrame = Frame.Every(function()
        if ui.loading ~= nil and map.IsLoaded then
            ui.loading.object:SetActive(false)
            ui.loading = nil
        end
        pointer()
        marchBar()
    end)
    print("MapScreen: open over X:" .. table.concat({ GameClient.Position(session.cityTile) }, " Y:"))
    return ui.root
end

function MapScreen.Close()
    if stopFrame ~= nil then
        stopFrame()
        stopFrame = nil
    end
    GameKit.Close(ui.root)
    if ui.world ~= nil and not isnull(ui.world) then
        EngineObject.Destroy(ui.world)
    end
    ui = {}
    units = {}
end

return MapScreen
