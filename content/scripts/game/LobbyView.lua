-- The lobby: who is logged in where, the ping, the latest chat line and one button per screen. A screen
-- is a module game.<Name>View with Open(onBack) and Close(); the lobby hides while one is open and comes
-- back when it calls onBack. Screens that are not in this content yet say so instead of opening.
local GameConfig = require("game.GameConfig")
local GameClient = require("game.GameClient")
local UiKit = require("game.UiKit")

local T = Marlo.Core.ObjComTools
local Log = Marlo.Engine.Log
local ids = GameConfig.msg

local LobbyView = {}
local view = nil

local function setStatus(text)
    if view then
        view.status.Text = text
    end
    Log.Info("LobbyView: " .. text)
end

local function showPing()
    if view then
        view.ping.Text = GameClient.pingMs and string.format("Ping: %d ms", GameClient.pingMs) or "Ping: -"
    end
end

local function back(screen)
    if not view or view.screen ~= screen then
        return
    end
    view.screen = nil
    -- Closing twice is harmless: a screen may have closed itself before calling back.
    local ok, err = xpcall(screen.Close, debug.traceback)
    if not ok then
        Log.Error("LobbyView: closing a screen failed: " .. tostring(err))
    end
    view.root:SetActive(true)
    showPing()
    setStatus("")
end

-- Opens game.<name>; false when that screen is not in this content.
function LobbyView.OpenScreen(name)
    if not view or view.screen then
        return false
    end
    local found, screen = pcall(require, "game." .. name)
    if not found or type(screen) ~= "table" or type(screen.Open) ~= "function" or type(screen.Close) ~= "function" then
        setStatus("即将开放 / Coming soon: " .. name)
        return false
    end
    view.screen = screen
    view.root:SetActive(false)
    local ok, err = xpcall(screen.Open, debug.traceback, function()
        back(screen)
    end)
    if not ok then
        Log.Error("LobbyView: opening " .. name .. " failed: " .. tostring(err))
        back(screen)
        return false
    end
    return true
end

local function logout()
    if not view then
        return
    end
    local onBack = view.onBack
    LobbyView.Close()
    if onBack then
        onBack()
    end
end

-- onBack: called when the player logs out (the lobby has closed itself by then).
function LobbyView.Open(onBack)
    LobbyView.Close()
    local root = UiKit.screen("LobbyView", "大厅 · Lobby")
    view = { root = root, onBack = onBack }
    local c = UiKit.colors
    -- The banner comes through the icon pool; it is given back when the lobby's objects are destroyed.
    local banner = T.AddComponent(UiKit.child(root, "Banner", 0, 385), "UiTexture")
    banner.Width = 660
    banner.Height = 240
    banner.Depth = 2
    Singleton_Marlo_Core_IconModelPool.Instance:GetIconTexture(GameConfig.lobbyBannerPath, banner, nil, false)
    UiKit.rect(root, "Card", 0, 185, 660, 170, c.panel, 0.92, 1)
    view.account = UiKit.label(root, "Account", "账号 / Account: " .. tostring(GameClient.account), 26, 0, 245, 620)
    view.server = UiKit.label(root, "Server", "服务器 / Server: " .. tostring(GameClient.serverName), 26, 0, 205, 620)
    view.ping = UiKit.label(root, "Ping", "", 26, 0, 165, 620)
    view.lastChat = UiKit.label(root, "LastChat", "", 24, 0, 125, 620)
    view.lastChat.Color = UiKit.color(c.dim)

    local buttons = {
        { "GalleryButton", "英雄图鉴 / Heroes", c.gold, "GalleryView" },
        { "ChatButton", "聊天室 / Chat", c.blue, "ChatView" },
        { "MapButton", "世界地图 / Map", c.green, "MapView" },
        { "SettingsButton", "设置 / Settings", c.grey, "SettingsView" },
    }
    for i, b in ipairs(buttons) do
        local _, l = UiKit.button(root, b[1], b[2], 0, 120 - i * 120, 480, 100, b[3], function()
            LobbyView.OpenScreen(b[4])
        end)
        if b[3] == c.gold then
            l.Color = UiKit.color(c.night)
        end
    end
    UiKit.button(root, "LogoutButton", "退出登录 / Log out", 0, -560, 360, 88, c.red, logout)
    view.status = UiKit.label(root, "Status", "", 26, 0, -460, 680)
    view.status.Color = UiKit.color(c.gold)
    showPing()

    GameClient.Listen(LobbyView, ids.ping, showPing)
    GameClient.Listen(LobbyView, ids.chat, function(m)
        local words = require("game.ChatFilter")
        UiKit.fit(view.lastChat, m.sender .. ": " .. words.ForDisplay(m.text))
    end)
    local function lost()
        setStatus("与服务器断开 / Disconnected from the server")
    end
    GameClient.Listen(LobbyView, ids.exception, lost)
    GameClient.Listen(LobbyView, ids.disconnected, lost)
    Log.Info("LobbyView: open for " .. tostring(GameClient.account))
end

function LobbyView.Close()
    GameClient.Forget(LobbyView)
    if not view then
        return
    end
    local closing = view
    view = nil
    if closing.screen then
        local ok, err = xpcall(closing.screen.Close, debug.traceback)
        if not ok then
            Log.Error("LobbyView: closing a screen failed: " .. tostring(err))
        end
    end
    UiKit.destroy(closing.root)
end

return LobbyView
