-- The sample game's main script. The host runs this file once, then calls MainStart with the list
-- server's answer: a JSON array whose second element is the game server as "host:port" (the first is
-- the content directory; the host appends the package number as the last element).
local GameConfig = require("game.GameConfig")
local LoginView = require("game.LoginView")
local cjson = require("cjson.safe")

local started = false

-- Every failure is logged and the game stays up: a bad answer or a dead server shows on screen.
local function guarded(what, fn, ...)
    local ok, err = xpcall(fn, debug.traceback, ...)
    if not ok then
        Marlo.Engine.Log.Error("Main: " .. what .. " failed: " .. tostring(err))
    end
    return ok
end

function MainStart(listInfo)
    started = true
    guarded("MainStart", function()
        local info, err = cjson.decode(listInfo)
        if type(info) ~= "table" then
            error("list-server answer is not an array: " .. tostring(err))
        end
        local server = type(info[2]) == "string" and info[2] or ""
        local packageNumber = info[#info]
        LoginView.Open({ server = server, package = packageNumber, title = GameConfig.title })
    end)
end

function MainOnApplicationPause(paused, seconds)
    Marlo.Engine.Log.Info("MainOnApplicationPause " .. tostring(paused) .. " " .. tostring(seconds))
end

function MainOnApplicationQuit()
    Marlo.Engine.Log.Info("MainOnApplicationQuit started=" .. tostring(started))
    guarded("quit", LoginView.Close)
end

function MainOnDetroy()
    Marlo.Engine.Log.Info("MainOnDetroy")
end

-- Answers of the platform plug-ins; the sample has no SDK or recorder screens, so they only log.
local function logged(tableName)
    return setmetatable({}, {
        __index = function(_, name)
            return function(text)
                Marlo.Engine.Log.Info(tableName .. "." .. name .. " " .. tostring(text))
            end
        end,
    })
end

SDKCallback = logged("SDKCallback")
RecordCallback = logged("RecordCallback")

faceRoledata = { intServerId = 0, intRoleId = 0, intOffice = 0, strRoleName = "", strAccId = "", strPlatform = "" }
