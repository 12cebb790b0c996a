-- The demo protocol, read from the table "Protocol.csv" of the csv bundle, the same table the game
-- server reads: c0 the message id, c1 its name, c2 "up" (to the server), "down" (to the client) or
-- "struct" (a layout messages nest), c3 the fields in wire order as "name:type;name:type".
-- A body is the message id (16 bits) and then the fields: big-endian numbers, a one-byte bool,
-- strings with a 16-bit length, lists as a 32-bit count and the items, BattleResult in the battle
-- records' own byte form.
local CsvTable = luanet.import_type("CsvTable")
local ByteBuffer = luanet.import_type("ByteBuffer")
local BattleResult = luanet.import_type("BattleResult")

---@class Protocol
local Protocol = {}

local TABLE = "Protocol.csv"
local ID, NAME, DIRECTION, FIELDS = 0, 1, 2, 3

local read = {
    byte = function(b) return b:ReadByte() end,
    bool = function(b) return b:ReadBoolean() end,
    short = function(b) return b:ReadShort() end,
    int = function(b) return b:ReadInt() end,
    long = function(b) return b:ReadLong() end,
    float = function(b) return b:ReadFloat() end,
    double = function(b) return b:ReadDouble() end,
    string = function(b) return b:ReadStringWithLength() end,
    BattleResult = function(b)
        local result = BattleResult()
        result:ParseSqlBytes(b)
        return result
    end,
}

local write = {
    byte = function(b, v) b:WriteByte(v) end,
    bool = function(b, v) b:WriteBoolean(v) end,
    short = function(b, v) b:WriteShort(v) end,
    int = function(b, v) b:WriteInt(v) end,
    long = function(b, v) b:WriteLong(v) end,
    float = function(b, v) b:WriteFloat(v) end,
    double = function(b, v) b:WriteDouble(v) end,
    string = function(b, v) b:WriteStringWithLength(v) end,
    BattleResult = function(b, v) v:MapSerializeBytes(b) end,
}

local layouts -- @keep: { byName = {}, byId = {} } once loaded

local function parseType(text, byName)
    if text:sub(-2) == "[]" then
        return { list = parseType(text:sub(1, -3), byName) }
    end
    if read[text] then
        return { primitive = text }
    end
    local layout = byName[text]
    if layout and layout.direction == "struct" then
        return { layout = layout }
    end
    error(TABLE .. ": unknown type '" .. text .. "'")
end

local function load()
    local csv = CsvTable.GetTable(TABLE)
    if csv == nil then
        return nil, "the csv bundle has no " .. TABLE
    end
    local byName, byId, fieldTexts = {}, {}, {}
    local rows = csv.Rows
    for i = 0, rows.Count - 1 do
        local row = rows[i]
        local layout = { id = tonumber(row[ID]), name = row[NAME], direction = row[DIRECTION], fields = {} }
        byName[layout.name] = layout
        byId[layout.id] = layout
        fieldTexts[layout] = row[FIELDS] or ""
    end
    -- fields may name structs of later rows
    for layout, text in pairs(fieldTexts) do
        for part in text:gmatch("[^;]+") do
            local name, typeName = part:match("^([%w_]+):(.+)$")
            if not name then
                error(TABLE .. " " .. layout.name .. ": '" .. part .. "' is not name:type")
            end
            layout.fields[#layout.fields + 1] = { name = name, type = parseType(typeName, byName) }
        end
    end
    return { byName = byName, byId = byId }
end

-- Reads the table on first use; nil and the reason when the bundle has no such table.
---@return boolean? loaded
---@return string? reason
function Protocol.Load()
    if not layouts then
        local loaded, reason = load()
        if not loaded then
            return nil, reason
        end
        layouts = loaded
    end
    return layouts
end

local writeFields

local function writeValue(buffer, fieldType, value)
    if fieldType.list then
        buffer:WriteInt(#value)
        for _, item in ipairs(value) do
            writeValue(buffer, fieldType.list, item)
        end
    elseif fieldType.layout then
        writeFields(buffer, fieldType.layout, value)
    else
        write[fieldType.primitive](buffer, value)
    end
end

writeFields = function(buffer, layout, values)
    for _, field in ipairs(layout.fields) do
        local value = values[field.name]
        if value == nil and field.type.primitive ~= "string" then
            error(layout.name .. ": field '" .. field.name .. "' is not given")
        end
        writeValue(buffer, field.type, value)
    end
end

local readFields

local function readValue(buffer, fieldType)
    if fieldType.list then
        local items = {}
        for i = 1, buffer:ReadInt() do
            items[i] = readValue(buffer, fieldType.list)
        end
        return items
    elseif fieldType.layout then
        return readFields(buffer, fieldType.layout)
    end
    return read[fieldType.primitive](buffer)
end

readFields = function(buffer, layout)
    local values = {}
    for _, field in ipairs(layout.fields) do
        values[field.name] = readValue(buffer, field.type)
    end
    return values
end

-- A finished frame of message `name`: its length in the first two bytes (BeforeSend), ready to send as ToArray().
---@param name string
---@param values table
---@return ByteBuffer
function Protocol.Encode(name, values)
    local layout = assert(Protocol.Load(), "the protocol table is not loaded").byName[name]
    if not layout or layout.direction == "struct" then
        error("no message '" .. tostring(name) .. "' in " .. TABLE)
    end
    local buffer = ByteBuffer()
    buffer:WriteShort(0) -- the frame length, which BeforeSend writes
    buffer:WriteShort(layout.id)
    writeFields(buffer, layout, values or {})
    buffer:BeforeSend()
    return buffer
end

-- The name and field values of a received body.
---@param buffer ByteBuffer
---@return string name
---@return table values
function Protocol.Decode(buffer)
    local id = buffer:ReadShort()
    local layout = assert(Protocol.Load(), "the protocol table is not loaded").byId[id]
    if not layout or layout.direction == "struct" then
        error("no message has id " .. tostring(id))
    end
    return layout.name, readFields(buffer, layout)
end

return Protocol
