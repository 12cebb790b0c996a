-- Brings the game's content up to date through the shell's update flow: the update screen shows the
-- progress and asks the player; once the content is current, the screen goes and the game goes on.
local UpdateManager = luanet.import_type("UpdateManager")

---@class ContentUpdate
local ContentUpdate = {}

local current = false -- @keep

-- True once the update flow has brought the content up to the server's version.
function ContentUpdate.IsCurrent()
    return current
end

function ContentUpdate.Run(onCurrent)
    local update = UpdateManager.Instance
    if update == nil then
        current = true
        onCurrent()
        return
    end
    update:StartUpdate(function()
        current = true
        print("ContentUpdate: content " .. update.GetLocalFilesVersion .. " is current")
        local canvas = update:GetUpdateTips().ui_canvas
        if canvas ~= nil then
            canvas:SetActive(false)
        end
        onCurrent()
    end)
end

return ContentUpdate
