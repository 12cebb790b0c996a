
-- Appended by bench/startup.sh to a copy of the demo's Main.lua: opens the world map as soon as the
-- content is current (the update state Success), so a whole start-up can be timed up to the map. Not needed once the demo opens
-- the map on its own without a player's clicks.
local BenchUpdateManager = luanet.import_type("UpdateManager")
local BenchResourceManager = luanet.import_type("ResourceManager")
local benchMainUpdate = update
local benchMapOpened = false

function update()
    if benchMainUpdate ~= nil then
        benchMainUpdate()
    end
    local manager = BenchUpdateManager.Instance
    if benchMapOpened or manager == nil or not tostring(manager.GetUpdateStateEnum):find("^Success") then
        return
    end
    benchMapOpened = true
    print("bench: opening the world map")
    BenchResourceManager.Instance:LoadTemplateAutoInstantiate("bigmap", "WorldMap")
end
