-- JSON text for what the scripts keep in the local store: tables with string keys are objects, tables
-- with keys 1..n arrays (an empty table is an object), numbers, strings, booleans. Decoding gives the same
-- shapes back; JSON null becomes nil.
---@class Json
local Json = {}

local escapes = { ['"'] = '\\"', ["\\"] = "\\\\", ["\b"] = "\\b", ["\f"] = "\\f", ["\n"] = "\\n", ["\r"] = "\\r", ["\t"] = "\\t" }

local function encodeString(text)
    return '"' .. text:gsub('[%c"\\]', function(c)
        return escapes[c] or string.format("\\u%04x", c:byte())
    end) .. '"'
end

local function isArray(value)
    local count = 0
    for _ in pairs(value) do
        count = count + 1
    end
    return count > 0 and count == #value
end

local encode

local function encodeTable(value)
    local parts = {}
    if isArray(value) then
        for i = 1, #value do
            parts[i] = encode(value[i])
        end
        return "[" .. table.concat(parts, ",") .. "]"
    end
    local keys = {}
    for key in pairs(value) do
        keys[#keys + 1] = tostring(key)
    end
    -- a fixed order, so the same record always gives the same text
    table.sort(keys)
    for i, key in ipairs(keys) do
        parts[i] = encodeString(key) .. ":" .. encode(value[key])
    end
    return "{" .. table.concat(parts, ",") .. "}"
end

encode = function(value)
    local kind = type(value)
    if kind == "table" then
        return encodeTable(value)
    elseif kind == "string" then
        return encodeString(value)
    elseif kind == "number" then
        if math.type(value) == "integer" then
            return tostring(value)
        end
        if value ~= value or value == math.huge or value == -math.huge then
            error("Json: " .. tostring(value) .. " has no JSON form")
        end
        return string.format("%.17g", value)
    elseif kind == "boolean" then
        return tostring(value)
    elseif value == nil then
        return "null"
    end
    error("Json: a " .. kind .. " has no JSON form")
end

Json.Encode = encode

local decodeValue

local function skip(text, i)
    return text:find("[^ \t\r\n]", i) or #text + 1
end

local function fail(text, i, what)
    error(string.format("Json: %s at character %d of '%s'", what, i, text:sub(1, 60)))
end

local function utf8Of(code)
    return utf8.char(code)
end

local function decodeString(text, i)
    local parts, start = {}, i + 1
    local j = start
    while true do
        local c = text:sub(j, j)
        if c == "" then
            fail(text, i, "an unterminated string")
        elseif c == '"' then
            parts[#parts + 1] = text:sub(start, j - 1)
            return table.concat(parts), j + 1
        elseif c == "\\" then
            parts[#parts + 1] = text:sub(start, j - 1)
            local e = text:sub(j + 1, j + 1)
            if e == "u" then
                local code = tonumber(text:sub(j + 2, j + 5), 16) or fail(text, j, "a bad \\u escape")
                -- a surrogate pair spells one character
                if code >= 0xD800 and code <= 0xDBFF and text:sub(j + 6, j + 7) == "\\u" then
                    local low = tonumber(text:sub(j + 8, j + 11), 16)
                    if low and low >= 0xDC00 and low <= 0xDFFF then
                        code = 0x10000 + (code - 0xD800) * 0x400 + (low - 0xDC00)
                        j = j + 6
                    end
                end
                parts[#parts + 1] = utf8Of(code)
                j = j + 6
            else
                local plain = ({ b = "\b", f = "\f", n = "\n", r = "\r", t = "\t", ['"'] = '"', ["\\"] = "\\", ["/"] = "/" })[e]
                parts[#parts + 1] = plain or fail(text, j, "a bad escape")
                j = j + 2
            end
            start = j
        else
            j = j + 1
        end
    end
end

local function decodeList(text, i, close, item)
    local j = skip(text, i + 1)
    if text:sub(j, j) == close then
        return j + 1
    end
    while true do
        j = item(j)
        j = skip(text, j)
        local c = text:sub(j, j)
        if c == close then
            return j + 1
        elseif c ~= "," then
            fail(text, j, "a missing ',' or '" .. close .. "'")
        end
        j = skip(text, j + 1)
    end
end

decodeValue = function(text, i)
    i = skip(text, i)
    local c = text:sub(i, i)
    if c == "{" then
        local object = {}
        local j = decodeList(text, i, "}", function(j)
            if text:sub(j, j) ~= '"' then
                fail(text, j, "a key that is not a string")
            end
            local key, after = decodeString(text, j)
            after = skip(text, after)
            if text:sub(after, after) ~= ":" then
                fail(text, after, "a missing ':'")
            end
            local value
            value, after = decodeValue(text, after + 1)
            object[key] = value
            return after
        end)
        return object, j
    elseif c == "[" then
        local array = {}
        local j = decodeList(text, i, "]", function(j)
            local value, after = decodeValue(text, j)
            array[#array + 1] = value
            return after
        end)
        return array, j
    elseif c == '"' then
        return decodeString(text, i)
    end
    local number = text:match("^-?%d+%.?%d*[eE]?[-+]?%d*", i)
    if number and #number > 0 then
        return math.tointeger(tonumber(number)) or tonumber(number), i + #number
    end
    for word, value in pairs({ ["true"] = true, ["false"] = false }) do
        if text:sub(i, i + #word - 1) == word then
            return value, i + #word
        end
    end
    if text:sub(i, i + 3) == "null" then
        return nil, i + 4
    end
    fail(text, i, "an unexpected character")
end

-- The value of a JSON text; an error names what is wrong and where.
---@param text string
---@return any
function Json.Decode(text)
    local value, i = decodeValue(text, 1)
    if skip(text, i) <= #text then
        fail(text, i, "text after the value")
    end
    return value
end

return Json
