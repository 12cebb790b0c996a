-- What the content on the device holds now: its version, the emblem and the season's news line. Once
-- an update has brought files into the data folder they come from there; before, from the package.
local UpdateManager = luanet.import_type("UpdateManager")
local AssetBundleManager = luanet.import_type("AssetBundleManager")
local ResourceManager = luanet.import_type("ResourceManager")
local LocalizationMgr = luanet.import_type("LocalizationMgr")
local CsvTable = luanet.import_type("CsvTable")
local Sprite = luanet.import_type("Velmora.Engine.Sprite")

---@class LocalContent
local LocalContent = {}

local NEWS_ID = 4008

-- The bundle's copy in the data folder, opened outside the bundle cache; the caller unloads it.
local function dataFolderBundle(name)
    return AssetBundleManager.Instance:GetLoadAssetBundle(name .. ".assetbundle", true)
end

function LocalContent.Current()
    local update = UpdateManager.Instance
    local version = update ~= nil and update.GetLocalFilesVersion or AppVersion
    local content = { version = version }
    if version == AppPacVersion then
        content.logo = ResourceManager.Instance:LoadAsset("login_thirdskd", "VelmoraLogo", luanet.ctype(Sprite))
        return content
    end
    local art = dataFolderBundle("login_thirdskd")
    if art ~= nil then
        content.logo = art:LoadAsset("VelmoraLogo", luanet.ctype(Sprite))
        art:Unload(false)
    end
    local tables = dataFolderBundle("csv")
    if tables ~= nil then
        local texts = CsvTable.GetAssetLoadCsv(tables, "Localization")
        local news = texts ~= nil and texts:GetValue(NEWS_ID, LocalizationMgr.Instance.currentLanguageHeadIndex) or nil
        if news ~= nil then
            content.news = LocalizationMgr.Restore(news)
        end
        tables:Unload(false)
    end
    return content
end

return LocalContent
