-- The sample game's main script: a placeholder that later content replaces.
-- The host runs this file once, then calls MainStart with the list server's answer.
local GameConfig = require("game.GameConfig")

local started = false

function MainStart(listInfo)
    started = true
    print("MainStart " .. GameConfig.name .. " " .. tostring(listInfo))
end

function MainOnApplicationPause(paused, seconds)
    print("MainOnApplicationPause " .. tostring(paused) .. " " .. tostring(seconds))
end

function MainOnApplicationQuit()
    print("MainOnApplicationQuit started=" .. tostring(started))
end

function MainOnDetroy()
    print("MainOnDetroy")
end

faceRoledata = { intServerId = 0, intRoleId = 0, intOffice = 0, strRoleName = "", strAccId = "", strPlatform = "" }
