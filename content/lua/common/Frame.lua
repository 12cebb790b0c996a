-- Work the screens do every frame, run from the entry script's update.
---@class Frame
local Frame = {}

local jobs = {} -- @keep

-- Runs fn() every frame from now on; returns a function that stops it.
---@param fn fun()
---@return fun() stop
function Frame.Every(fn)
    local job = { fn = fn }
    jobs[#jobs + 1] = job
    return function()
        job.stopped = true
    end
end

---Runs the frame's jobs; the entry script's update calls it.
function Frame.Tick()
    local running = {}
    for _, job in ipairs(jobs) do
        if not job.stopped then
            running[#running + 1] = job
        end
    end
    jobs = running
    for _, job in ipairs(running) do
        if not job.stopped then
            job.fn()
        end
    end
end

return Frame
