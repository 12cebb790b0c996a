-- Every text the player reads comes from the localisation table through here. A text shown on a screen
-- is bound to what makes it, so a change of language writes every open screen's texts again.
local LocalizationMgr = luanet.import_type("LocalizationMgr")

---@class Text
local Text = {}

Text.CHINESE = 1
Text.ENGLISH = 2

-- the texts on screen: { owner = scene object, apply = function } while the owner lives
local bound = {} -- @keep

-- The text of `id` in the current language with {0}, {1}, ... filled from the arguments.
---@param id integer
---@param ... any
---@return string
function Text.Get(id, ...)
    local localization = LocalizationMgr.Instance
    local value = localization ~= nil and localization:GetString(id) or tostring(id)
    local args = table.pack(...)
    if args.n == 0 then
        return value
    end
    return (value:gsub("{(%d+)}", function(index)
        local arg = args[tonumber(index) + 1]
        return arg ~= nil and tostring(arg) or "{" .. index .. "}"
    end))
end

-- Shows `source` on the text component now and after every change of language. `source` is a text id,
-- a function giving the text, or a plain text (a name, a number) that no language changes.
---@param text Velmora.Engine.Text
---@param source integer|string|number|fun(): string
---@param ... any
function Text.Bind(text, source, ...)
    local args = table.pack(...)
    local apply
    if type(source) == "number" then
        apply = function() text.Value = Text.Get(source, table.unpack(args, 1, args.n)) end
    elseif type(source) == "function" then
        apply = function() text.Value = source() end
    else
        text.Value = tostring(source or "")
        return
    end
    apply()
    for _, entry in ipairs(bound) do
        if entry.text == text then
            entry.apply = apply
            return
        end
    end
    bound[#bound + 1] = { owner = text.SceneObject, text = text, apply = apply }
end

---@return integer column the language's column of the localisation table
function Text.Language()
    local localization = LocalizationMgr.Instance
    return localization ~= nil and localization.currentLanguageHeadIndex or Text.CHINESE
end

-- Switches the language and writes every bound text of the open screens again.
---@param column integer
function Text.SetLanguage(column)
    local localization = LocalizationMgr.Instance
    if localization == nil then
        return
    end
    localization:TestSetCurrentLanguage(column)
    Text.Relabel()
end

function Text.Relabel()
    local alive = {}
    for _, entry in ipairs(bound) do
        if not isnull(entry.owner) then
            entry.apply()
            alive[#alive + 1] = entry
        end
    end
    bound = alive
end

return Text
