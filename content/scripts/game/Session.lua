-- Leaving the game for the login screen. The host then stops the background download, closes this
-- script state, runs the content update again and starts the scripts afresh, which open the login
-- screen; the scripts close their own screens and the game connection first.
local Session = {}

local closers = {}
local leaving = false

-- Screens that keep something open (a connection, a sound, a bundle) add their close function here.
function Session.AddCloser(fn)
    closers[#closers + 1] = fn
end

local function closeAll()
    for _, name in ipairs({ "game.MapView", "game.SettingsView" }) do
        local view = package.loaded[name]
        if type(view) == "table" and view.Close then
            closers[#closers + 1] = view.Close
        end
    end
    for _, close in ipairs(closers) do
        local ok, err = xpcall(close, debug.traceback)
        if not ok then
            Marlo.Engine.Log.Warning("Session: closing a screen failed: " .. tostring(err))
        end
    end
    closers = {}
end

-- Returns false when a return is already under way (a second click of the same button).
function Session.BackToLogin()
    if leaving then
        return false
    end
    leaving = true
    Marlo.Engine.Log.Info("Session: back to login")
    closeAll()
    local net = Singleton_Marlo_Core_GameNetWork.Instance
    net.onSocketMessage = nil
    net:Disconnect()
    Singleton_Marlo_Core_LuaToCsInterface.Instance:BackToLogin()
    return true
end

function Session.IsLeaving()
    return leaving
end

return Session
