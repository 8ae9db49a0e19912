-- The sample game's main script. The host runs this file once, then calls MainStart with the list
-- server's answer: a JSON array whose second element is the game server as "host:port" (the first is
-- the content directory; the host appends the package number as the last element).
local GameConfig = require("game.GameConfig")
local GameClient = require("game.GameClient")
local LoginView = require("game.LoginView")
local LobbyView = require("game.LobbyView")
local ChatView = require("game.ChatView")
local Audio = require("game.Audio")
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

-- Logging out ends the session with the SDK and the server, then asks the host to go back to the login
-- screen: it closes this script state, runs the update again and starts the scripts anew.
local function logout()
    GameClient.Close()
    local sdk = Marlo.SDK and Marlo.SDK.SDKInterface and Marlo.SDK.SDKInterface.Instance
    if sdk then
        sdk:SDKCall("logout", "")
    end
    Singleton_Marlo_Core_LuaToCsInterface.Instance:BackToLogin()
end

local function enterLobby(account)
    faceRoledata.strAccId = account
    faceRoledata.strRoleName = account
    -- The lobby takes the connection over from the login screen.
    LoginView.Close(true)
    LobbyView.Open(function()
        guarded("logout", logout)
    end)
end

function MainStart(listInfo)
    started = true
    guarded("MainStart", function()
        local info, err = cjson.decode(listInfo)
        if type(info) ~= "table" then
            error("list-server answer is not an array: " .. tostring(err))
        end
        local server = type(info[2]) == "string" and info[2] or ""
        local servers = type(info[3]) == "string" and info[3] or ""
        local packageNumber = info[#info]
        -- The volumes the player chose last time hold from the first sound on.
        Audio.Apply()
        LoginView.Open({
            server = server,
            servers = servers,
            package = packageNumber,
            title = GameConfig.title,
            onLoggedIn = function(account)
                guarded("enter lobby", enterLobby, account)
            end,
        })
    end)
end

function MainOnApplicationPause(paused, seconds)
    Marlo.Engine.Log.Info("MainOnApplicationPause " .. tostring(paused) .. " " .. tostring(seconds))
end

function MainOnApplicationQuit()
    Marlo.Engine.Log.Info("MainOnApplicationQuit started=" .. tostring(started))
    guarded("quit", function()
        LobbyView.Close()
        LoginView.Close()
        GameClient.Close()
    end)
end

function MainOnDetroy()
    Marlo.Engine.Log.Info("MainOnDetroy")
end

-- Answers of the platform plug-ins. The host calls the functions of these two tables by name and
-- skips a name that is missing, so every answer the sample does not act on is listed and logged.
local function logged(tableName, names)
    local t = {}
    for _, name in ipairs(names) do
        t[name] = function(text)
            Marlo.Engine.Log.Info(tableName .. "." .. name .. " " .. tostring(text))
        end
    end
    return t
end

SDKCallback = logged("SDKCallback", {
    "LoginSus", "LoginFail", "InitSus", "InitFail", "LogOut", "LogOutFail", "PayBack", "ShowExitUI",
    "FacebookShareBack", "FacebookFInGameBack", "FacebookInviteBack", "FacebookCanInvateBack", "LazyCallBack",
})

local logLoginFail, logLogOut = SDKCallback.LoginFail, SDKCallback.LogOut

-- The answer carries the session token, which stays out of the log.
function SDKCallback.LoginSus(json)
    Marlo.Engine.Log.Info("SDKCallback.LoginSus")
    guarded("LoginSus", LoginView.OnSdkLogin, json)
end

function SDKCallback.LoginFail(json)
    logLoginFail(json)
    guarded("LoginFail", LoginView.OnSdkLoginFailed, json)
end

function SDKCallback.LogOut(text)
    logLogOut(text)
    guarded("LogOut", LoginView.OnSdkLogout)
end

-- The recorder's answers are logged and handed to the chat room, which records and plays voice messages.
RecordCallback = {}
for _, name in ipairs({
    "OnStartRecording", "OnCancelRecording", "OnStopRecording", "OnPlayingRecord", "OnStopPlayRecord",
    "OnConvertOver", "ErrorEvent",
}) do
    RecordCallback[name] = function(text)
        Marlo.Engine.Log.Info("RecordCallback." .. name .. " " .. tostring(text))
        guarded("RecordCallback." .. name, ChatView.OnRecorder, name, text)
    end
end

function RecordCallback.OnResToStringOver(fileName, bytes)
    Marlo.Engine.Log.Info("RecordCallback.OnResToStringOver " .. tostring(fileName) .. " " .. tostring(#(bytes or "")) .. " bytes")
    guarded("RecordCallback.OnResToStringOver", ChatView.OnRecorder, "OnResToStringOver", fileName, bytes)
end

faceRoledata = { intServerId = 0, intRoleId = 0, intOffice = 0, strRoleName = "", strAccId = "", strPlatform = "" }
