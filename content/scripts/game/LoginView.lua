-- The sample login screen, built with the widget toolkit from script. It lists the servers of the list
-- server's answer; "Enter" signs in with the SDK (its account id is shown), connects to the chosen server,
-- logs in with that account and enters the game, handing over to the lobby. A refused sign-in, a server
-- under maintenance or a dead server shows a message and the screen stays.
local GameConfig = require("game.GameConfig")
local GameClient = require("game.GameClient")
local UiKit = require("game.UiKit")
local cjson = require("cjson.safe")

local T = Marlo.Core.ObjComTools
local Log = Marlo.Engine.Log
local ids = GameConfig.msg

local LoginView = {}
local view = nil

local function setStatus(text)
    if view then
        view.status.Text = text
    end
    Log.Info("LoginView: " .. text)
end

-- The list server's server list (a JSON text of { name, address, state } objects), or the one server of
-- element 1 when there is no list. Entries without a usable address are left out.
function LoginView.ParseServers(listText, fallback)
    local servers = {}
    local list = type(listText) == "string" and listText ~= "" and cjson.decode(listText) or nil
    if type(list) == "table" then
        for _, entry in ipairs(list) do
            if type(entry) == "table" and type(entry.address) == "string" and GameClient.ParseServer(entry.address) then
                servers[#servers + 1] = {
                    name = type(entry.name) == "string" and entry.name ~= "" and entry.name or entry.address,
                    address = entry.address,
                    open = entry.state ~= "maintenance",
                }
            end
        end
    end
    if #servers == 0 and type(fallback) == "string" and fallback ~= "" then
        servers[1] = { name = "服务器 / Server", address = fallback, open = true }
    end
    return servers
end

local function showChoice()
    for i, entry in ipairs(view.serverButtons) do
        local chosen = i == view.chosen
        entry.sprite.Color = UiKit.color(chosen and UiKit.colors.gold or UiKit.colors.panel)
        entry.label.Color = UiKit.color(chosen and UiKit.colors.night or UiKit.colors.text)
    end
    local server = view.servers[view.chosen]
    view.serverLabel.Text = server and ("服务器 / Server: " .. server.name .. (server.open and "" or " (维护 / maintenance)")) or ""
end

local function choose(index)
    if not view or view.connecting or view.signingIn or not view.servers[index] then
        return
    end
    view.chosen = index
    showChoice()
end

local function listen()
    GameClient.Listen(LoginView, ids.connected, function()
        setStatus("已连接，登录中 / Connected, logging in")
    end)
    GameClient.Listen(LoginView, ids.login, function(m)
        setStatus(string.format("登录成功 / Logged in: %s (result %d, session %d)", m.account, m.result, m.session))
        view.connecting = false
        local ok, err = pcall(T.OnIntoGame)
        if not ok then
            Log.Warning("LoginView: OnIntoGame: " .. tostring(err))
        end
        local entered = view.onLoggedIn
        if entered then
            entered(m.account)
        end
    end)
    -- The only request this screen makes is the login: refused, it ends the connection so Enter can try again.
    GameClient.Listen(LoginView, ids.refused, function(m)
        setStatus("服务器拒绝 / Refused: " .. m.reason)
        view.connecting = false
        GameClient.Close()
    end)
    local function failed(text)
        return function()
            setStatus(text)
            view.connecting = false
        end
    end
    GameClient.Listen(LoginView, ids.exception, failed("连接错误 / Connection error"))
    GameClient.Listen(LoginView, ids.disconnected, failed("连接断开 / Disconnected"))
    GameClient.Listen(LoginView, ids.timeOut, failed("连接超时 / Connection timed out"))
    GameClient.Listen(LoginView, ids.refusedConnect, failed("连接被拒绝 / Connection refused"))
end

local function connect()
    local server = view.servers[view.chosen]
    view.connecting = true
    GameClient.Connect(server.address, view.account or GameConfig.account, server.name)
    setStatus("连接中 / Connecting to " .. server.address)
end

local function sdk()
    return Marlo.SDK and Marlo.SDK.SDKInterface and Marlo.SDK.SDKInterface.Instance
end

function LoginView.Enter()
    if not view or view.connecting or view.signingIn then
        return
    end
    local server = view.servers[view.chosen]
    if not server then
        setStatus("无服务器地址 / No server address: " .. tostring(view.server))
        return
    end
    if not server.open then
        setStatus("服务器维护中 / " .. server.name .. " is under maintenance")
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
    if view and view.signingIn then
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

-- args: server (element 1 of the list-server answer), servers (element 2, the server list as JSON text),
-- package, title, onLoggedIn(account) (called once the game server has accepted the login).
function LoginView.Open(args)
    LoginView.Close()
    -- Under the UI root the screen is fitted to the window, takes the UI layer and so the UI camera's
    -- touches (the root makes that camera when it does not exist yet).
    local root = Marlo.Engine.SceneObject("LoginView")
    T.SetObjectParent(root, Singleton_LayerManager.Instance.UIRoot2D, true)
    T.AddComponent(root, "UiPanel")
    view = {
        root = root,
        server = args.server,
        servers = LoginView.ParseServers(args.servers, args.server),
        chosen = 1,
        serverButtons = {},
        onLoggedIn = args.onLoggedIn,
    }
    for i, server in ipairs(view.servers) do
        if server.open then
            view.chosen = i
            break
        end
    end

    -- The loading picture the package ships stays behind the login screen.
    local background = T.AddComponent(UiKit.child(root, "Bg", 0, 0), "UiTexture")
    background.Width = 750
    background.Height = 1334
    background.Depth = 0
    local picture = Marlo.Engine.AppInfo.PackagedDataPath .. "/icon_loading.jpg"
    Singleton_Marlo_Core_IconModelPool.Instance:GetIconTexture2D(picture, background, nil, false)
    view.title = UiKit.label(root, "Title", args.title or GameConfig.title, 48, 0, 230)
    view.version = UiKit.label(root, "Version", "Package " .. tostring(args.package) .. " · " .. tostring(args.server), 24, 0, 160)
    view.content = UiKit.label(root, "Content", "内容 / Content " .. GameConfig.contentVersion, 24, 0, 110)
    view.news = UiKit.label(root, "News", "", 24, 0, 60)
    view.serverLabel = UiKit.label(root, "Server", "", 26, 0, -100)
    view.status = UiKit.label(root, "Status", "", 28, 0, -200)
    view.ping = UiKit.label(root, "Ping", "", 24, 0, -260)
    view.accountLabel = UiKit.label(root, "Account", "", 24, 0, -320)

    -- One button per listed server, at most four in a row under the Enter button.
    local shown = math.min(#view.servers, 4)
    for i = 1, shown do
        local x = (i - (shown + 1) / 2) * 180
        local _, l, _, s = UiKit.button(root, "ServerButton" .. i, view.servers[i].name, x, -400, 170, 72, UiKit.colors.panel, function()
            choose(i)
        end)
        l.FontSize = 20
        view.serverButtons[i] = { sprite = s, label = l }
    end
    showChoice()

    local buttonObject = UiKit.child(root, "EnterButton", 0, 0)
    local sprite = T.AddComponent(buttonObject, "UiSprite")
    sprite.Width = 360
    sprite.Height = 96
    sprite.Depth = 1
    sprite.Color = Marlo.Engine.Color(0.18, 0.42, 0.86, 1)
    -- The button's picture is what a finger has to hit.
    sprite.HitTarget = true
    view.button = T.AddComponent(buttonObject, "UiButton")
    view.buttonLabel = UiKit.label(buttonObject, "Label", GameConfig.enterText, 36, 0, 0, 700, 2)
    listen()
    Log.Info("LoginView: open, content " .. GameConfig.contentVersion)
    if GameConfig.newsPath then
        LoginView.LoadNews(GameConfig.newsPath)
    end
    T.AddButtonClick(buttonObject, UiKit.guard("LoginView: enter", LoginView.Enter), false)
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

-- keepConnection: the lobby takes the connection over; otherwise it is closed with the screen.
function LoginView.Close(keepConnection)
    GameClient.Forget(LoginView)
    if not view then
        return
    end
    local closing = view
    view = nil
    if not keepConnection then
        GameClient.Close()
    end
    UiKit.destroy(closing.root)
end

return LoginView
