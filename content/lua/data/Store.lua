-- The game's local store through the shell's SQLite manager ("slgDB.db" in the data folder): the mails
-- the server sent, the battles fought (their records and the outcome the player watched) and the
-- device's settings, as typed records. Rows belong to a player and to the server they came from.
local Json = require("common/Json")
local SceneObject = luanet.import_type("Velmora.Engine.SceneObject")
local SQLiteManager = luanet.import_type("SQLiteManager")

local Store = {}

-- the demo realm has one game server
Store.SERVER_ID = "1"
-- rows that belong to the device rather than to a player
Store.DEVICE = "device"

local SETTINGS, BATTLE = "Settings", "BattleRecord"
local EMAIL_TABLE, TYPED_TABLE = "SLGEmailData", "SLGTypeData"
-- mails kept per player and kind; older ones are trimmed when the mailbox is read
Store.MAIL_LIMIT = 50
Store.MAIL_KINDS = { 1, 2 }

local manager

-- a write is acknowledged once it is stored; one that never is gets a line (the shell told why already)
local function stored(what)
    return function(ok, err)
        if not ok then
            print("Store: " .. what .. " was not stored: " .. tostring(err))
        end
    end
end

-- Opens the database on a scene object of its own; the scripts' "SQLiteMgr" table is what it holds.
function Store.Open()
    _G.SQLiteMgr = _G.SQLiteMgr or {}
    local obj = SceneObject("SQLiteManager", true)
    manager = obj:AddComponent(luanet.ctype(SQLiteManager))
    manager:Init()
    manager:SetServerID(Store.SERVER_ID)
    print("Store: database " .. (manager.isSQLiteOpen and "open" or "closed"))
    return manager.isSQLiteOpen
end

function Store.IsOpen()
    return manager ~= nil and not isnull(manager) and manager.isSQLiteOpen
end

local function typed(playerPK, dataType)
    local found
    manager:FindAllData(TYPED_TABLE, playerPK, function(text)
        found = text
    end, dataType)
    if found == nil or found == "" then
        return {}
    end
    return Json.Decode(found)
end

-- Writes a typed record over the stored one with the same PK, or as a new row.
local function writeTyped(record)
    local what = record.DataType .. " " .. tostring(record.DataPK)
    if record.PK ~= nil and record.PK > 0 then
        manager:InsertOrReplaceData(Json.Encode(record), stored(what))
    else
        record.PK = 0
        manager:InsertData(Json.Encode(record), stored(what))
    end
end

-- The device's settings: language, music, sound, the last name logged in with; {} before the first save.
function Store.Settings()
    if not Store.IsOpen() then
        return {}
    end
    local row = typed(Store.DEVICE, SETTINGS)[1]
    return row ~= nil and Json.Decode(row.Data) or {}
end

function Store.SaveSettings(settings)
    if not Store.IsOpen() then
        return
    end
    local row = typed(Store.DEVICE, SETTINGS)[1] or {}
    writeTyped({ PK = row.PK, ServerID = Store.SERVER_ID, playerPK = Store.DEVICE, DataPK = 0, DataType = SETTINGS, Data = Json.Encode(settings) })
end

-- A battle of the player: the server's record as bytes and what the player's own simulation made of it.
-- battle = { marchId, targetTile, targetName, record (BattleResult), outcome = { winner, frames, hash, sides } or nil }
function Store.SaveBattle(playerPK, battle)
    if not Store.IsOpen() then
        return
    end
    local ByteBuffer = luanet.import_type("ByteBuffer")
    local bytes = ByteBuffer()
    battle.record:MapSerializeBytes(bytes)
    local data = {
        marchId = battle.marchId,
        targetTile = battle.targetTile,
        targetName = battle.targetName,
        record = manager:getByteBase64(bytes:ToArray()),
        outcome = battle.outcome,
    }
    local stored
    for _, row in ipairs(typed(playerPK, BATTLE)) do
        if row.DataPK == battle.marchId then
            stored = row
        end
    end
    writeTyped({ PK = stored and stored.PK, ServerID = Store.SERVER_ID, playerPK = playerPK, DataPK = battle.marchId, DataType = BATTLE, Data = Json.Encode(data) })
end

-- The stored battle of that march: { marchId, targetTile, targetName, record (a new BattleResult), outcome }, or nil.
function Store.Battle(playerPK, marchId)
    if not Store.IsOpen() then
        return nil
    end
    for _, row in ipairs(typed(playerPK, BATTLE)) do
        if row.DataPK == marchId then
            local data = Json.Decode(row.Data)
            local ByteBuffer = luanet.import_type("ByteBuffer")
            local BattleResult = luanet.import_type("BattleResult")
            local record = BattleResult()
            record:ParseSqlBytes(ByteBuffer(manager:getBase64Byte(data.record)))
            data.record = record
            return data
        end
    end
    return nil
end

-- Stores a mail as the server sent it ({ mailId, kind, time, title, body, marchId }) plus whether it was read.
function Store.SaveMail(playerPK, mail, read)
    if not Store.IsOpen() then
        return
    end
    local content = {
        mailId = mail.mailId, kind = mail.kind, time = mail.time, title = mail.title or "",
        body = mail.body or "", marchId = mail.marchId, read = read or false,
    }
    manager:UpdataMailData(playerPK, mail.mailId, mail.kind, Json.Encode(content), stored("mail " .. mail.mailId))
end

-- A stored mail by id, or nil.
function Store.Mail(playerPK, mailId)
    if not Store.IsOpen() then
        return nil
    end
    local found
    manager:FindData(EMAIL_TABLE, playerPK, mailId, function(text)
        found = text
    end, "")
    return found ~= nil and found ~= "" and Json.Decode(found) or nil
end

-- Saves a mail the server sends again without losing its read mark.
function Store.MergeMail(playerPK, mail)
    local known = Store.Mail(playerPK, mail.mailId)
    Store.SaveMail(playerPK, mail, known ~= nil and known.read)
end

function Store.MarkRead(playerPK, mail)
    mail.read = true
    Store.SaveMail(playerPK, mail, true)
end

-- The player's mails, newest first; each kind keeps at most MAIL_LIMIT, the older ones are deleted here.
function Store.Mails(playerPK)
    local mails = {}
    if not Store.IsOpen() then
        return mails
    end
    for _, kind in ipairs(Store.MAIL_KINDS) do
        manager:FindEmailData(playerPK, kind, Store.MAIL_LIMIT, false, function(list)
            if list == "" then
                return
            end
            for i = 0, list.Count - 1 do
                mails[#mails + 1] = Json.Decode(list[i])
            end
        end)
    end
    table.sort(mails, function(a, b)
        if a.time ~= b.time then
            return a.time > b.time
        end
        return a.mailId > b.mailId
    end)
    return mails
end

function Store.UnreadCount(playerPK)
    local count = 0
    for _, mail in ipairs(Store.Mails(playerPK)) do
        if not mail.read then
            count = count + 1
        end
    end
    return count
end

return Store
