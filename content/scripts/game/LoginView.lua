-- The sample login screen, built with the widget toolkit from script. "Enter" signs in with the SDK
-- (its account id is shown), connects to the game server, logs in with that account, pings, shows
-- both answers and enters the game. Without the SDK bridge the configured account is used.
local GameConfig = require("game.GameConfig")
local socket = require("socket.core")
local cjson = require("cjson.safe")

local T = Marlo.Core.ObjComTools
local Log = Marlo.Engine.Log

local LoginView = {}
local view = nil

local function kind(name)
    return T.GetType(name)
end

local function child(parent, name, x, y)
    local go = Marlo.Engine.SceneObject(name)
    T.SetObjectParent(go, parent, true)
    go.Transform:SetLocalPosition(x, y, 0)
    return go
end

local function label(parent, name, text, size, y)
    local go = child(parent, name, 0, y)
    local l = T.AddComponent(go, "UiLabel")
    l.Text = text
    l.FontSize = size
    l.Width = 700
    l.Height = size + 16
    l.Alignment = Marlo.Engine.Ui.UiTextAlignment.Center
    l.Depth = 2
    return l
end

local function setStatus(text)
    if view then
        view.status.Text = text
    end
    Log.Info("LoginView: " .. text)
end

local function setPing(text)
    if view then
        view.ping.Text = text
    end
end

local function parseServer(server)
    local host, port = string.match(server or "", "^(.+):(%d+)$")
    return host, tonumber(port)
end

local handlers = {}

handlers[GameConfig.evtConnected] = function()
    local body = Marlo.Core.ByteWriter()
    body:WriteString(view.account or GameConfig.account)
    view.net:SendMessage(GameConfig.msgLogin, body:ToArray())
    setStatus("已连接，登录中 / Connected, logging in")
end

handlers[GameConfig.msgLogin] = function(reader)
    local result = reader:ReadInt()
    local account = reader:ReadString()
    local session = reader:ReadInt()
    setStatus(string.format("登录成功 / Logged in: %s (result %d, session %d)", account, result, session))
    view.loggedIn = true
    view.pingSequence = view.pingSequence + 1
    view.pingSent = socket.gettime()
    local ping = Marlo.Core.ByteWriter()
    ping:WriteInt(view.pingSequence)
    view.net:SendMessage(GameConfig.msgPing, ping:ToArray())
    local ok, err = pcall(T.OnIntoGame)
    if not ok then
        Log.Warning("LoginView: OnIntoGame: " .. tostring(err))
    end
end

handlers[GameConfig.msgPing] = function(reader)
    local sequence = reader:ReadInt()
    local serverMs = reader:ReadLong()
    local seconds = socket.gettime() - (view.pingSent or socket.gettime())
    T.UpdatePingValue(seconds)
    setPing(string.format("Ping %d: %d ms (server %d)", sequence, math.floor(seconds * 1000 + 0.5), serverMs))
end

handlers[9] = function(reader)
    setStatus("服务器拒绝 / Refused: " .. reader:ReadString())
end

local function failed(text)
    return function()
        setStatus(text)
        view.connecting = false
    end
end

handlers[GameConfig.evtException] = failed("连接错误 / Connection error")
handlers[GameConfig.evtDisconnected] = failed("连接断开 / Disconnected")
handlers[GameConfig.evtTimeOut] = failed("连接超时 / Connection timed out")
handlers[105] = failed("连接被拒绝 / Connection refused")

local function onMessage(cmd, reader)
    local handler = handlers[cmd]
    if not view or not handler then
        return
    end
    local ok, err = xpcall(handler, debug.traceback, reader)
    if not ok then
        Log.Error("LoginView: message " .. tostring(cmd) .. " failed: " .. tostring(err))
    end
end

local function connect()
    local host, port = parseServer(view.server)
    view.connecting = true
    local net = Marlo.Core.GameNetWork.Instance
    view.net = net
    net.onSocketMessage = onMessage
    net:ConnectGame(host, port)
    setStatus("连接中 / Connecting to " .. view.server)
end

local function sdk()
    return Marlo.SDK and Marlo.SDK.SDKInterface and Marlo.SDK.SDKInterface.Instance
end

function LoginView.Enter()
    if not view or view.connecting or view.signingIn then
        return
    end
    if not parseServer(view.server) then
        setStatus("无服务器地址 / No server address: " .. tostring(view.server))
        return
    end
    local bridge = sdk()
    if view.account or not bridge then
        connect()
        return
    end
    -- The answer comes through SDKCallback.LoginSus: at once without the SDK, later with it.
    view.signingIn = true
    setStatus("账号登录中 / Signing in")
    bridge:SDKCall("login", "")
end

function LoginView.OnSdkLogin(json)
    if not view or not view.signingIn then
        return
    end
    view.signingIn = false
    local info = cjson.decode(json or "")
    local uid = type(info) == "table" and info.uid
    if type(uid) ~= "string" or uid == "" then
        setStatus("账号无效 / Sign-in answer without an account")
        return
    end
    view.account = uid
    view.accountLabel.Text = "账号 / Account: " .. uid
    connect()
end

function LoginView.OnSdkLoginFailed()
    if view then
        view.signingIn = false
        setStatus("账号登录失败 / Sign-in failed")
    end
end

function LoginView.OnSdkLogout()
    if view then
        view.account = nil
        view.accountLabel.Text = ""
    end
end

function LoginView.Open(args)
    LoginView.Close()
    -- Under the UI root the screen is fitted to the window, takes the UI layer and so the UI camera's
    -- touches (the root makes that camera when it does not exist yet).
    local root = Marlo.Engine.SceneObject("LoginView")
    T.SetObjectParent(root, Singleton_LayerManager.Instance.UIRoot2D, true)
    T.AddComponent(root, "UiPanel")
    view = { root = root, server = args.server, pingSequence = 0 }

    -- The loading picture the package ships stays behind the login screen.
    local background = T.AddComponent(child(root, "Bg", 0, 0), "UiTexture")
    background.Width = 750
    background.Height = 1334
    background.Depth = 0
    local picture = Marlo.Engine.AppInfo.PackagedDataPath .. "/icon_loading.jpg"
    Singleton_Marlo_Core_IconModelPool.Instance:GetIconTexture2D(picture, background, nil, false)
    view.title = label(root, "Title", args.title or GameConfig.title, 48, 230)
    view.version = label(root, "Version", "Package " .. tostring(args.package) .. " · " .. tostring(args.server), 24, 160)
    view.content = label(root, "Content", "内容 / Content " .. GameConfig.contentVersion, 24, 110)
    view.news = label(root, "News", "", 24, 60)
    view.status = label(root, "Status", "", 28, -200)
    view.ping = label(root, "Ping", "", 24, -260)
    view.accountLabel = label(root, "Account", "", 24, -320)

    local buttonObject = child(root, "EnterButton", 0, 0)
    local sprite = T.AddComponent(buttonObject, "UiSprite")
    sprite.Width = 360
    sprite.Height = 96
    sprite.Depth = 1
    sprite.Color = Marlo.Engine.Color(0.18, 0.42, 0.86, 1)
    -- The button's picture is what a finger has to hit.
    sprite.HitTarget = true
    view.button = T.AddComponent(buttonObject, "UiButton")
    view.buttonLabel = label(buttonObject, "Label", GameConfig.enterText, 36, 0)
    Log.Info("LoginView: open, content " .. GameConfig.contentVersion)
    if GameConfig.newsPath then
        LoginView.LoadNews(GameConfig.newsPath)
    end
    T.AddButtonClick(buttonObject, function()
        local ok, err = xpcall(LoginView.Enter, debug.traceback)
        if not ok then
            Log.Error("LoginView: enter failed: " .. tostring(err))
        end
    end, false)
end

-- The news text is read once and its bundle released at once; a view closed meanwhile shows nothing.
function LoginView.LoadNews(path)
    local manager = Marlo.Resource.ResourceManager.Instance
    local shown = view
    manager:Load(path, function(asset)
        if asset and view == shown then
            view.news.Text = asset.Text
            Log.Info("LoginView: news: " .. asset.Text)
        elseif not asset then
            Log.Warning("LoginView: no news at " .. path)
        end
        manager:Unload(path, false, false)
    end, nil, false)
end

function LoginView.Close()
    if not view then
        return
    end
    local closing = view
    view = nil
    if closing.net then
        closing.net.onSocketMessage = nil
        closing.net:Disconnect()
    end
    Marlo.Engine.SceneObject.Destroy(closing.root)
end

return LoginView
