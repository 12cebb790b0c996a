-- Brings the game's content up to date through the shell's update flow: the update screen shows the
-- progress and asks the player; once the content is current, the screen goes and the game goes on.
local UpdateManager = luanet.import_type("UpdateManager")

local ContentUpdate = {}

function ContentUpdate.Run(onCurrent)
    local update = UpdateManager.Instance
    if update == nil then
        onCurrent()
        return
    end
    update:StartUpdate(function()
        print("ContentUpdate: content " .. update.GetLocalFilesVersion .. " is current")
        local canvas = update:GetUpdateTips().ui_canvas
        if canvas ~= nil then
            canvas:SetActive(false)
        end
        onCurrent()
    end)
end

return ContentUpdate
