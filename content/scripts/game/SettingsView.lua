-- Settings: music and effect volumes (kept in the key-value store, heard at once: the theme plays
-- while the screen is open and every button clicks), an error report sent to the report endpoint,
-- and a background download of the extra content with its progress.
local ScreenLoad = require("game.ScreenLoad")
local Audio = require("game.Audio")
local socket = require("socket.core")

local T = Marlo.Core.ObjComTools
local Log = Marlo.Engine.Log
local V3 = System.Numerics.Vector3

local SettingsView = {
    path = "UIPb/Settings/UISettingsView",
    music = "Bgm/world",
}

local view = nil
-- Reports filed in this script state; the text of each differs, so each is reported once.
local reports = 0

local function guarded(what, fn, ...)
    local ok, err = xpcall(fn, debug.traceback, ...)
    if not ok then
        Log.Error("SettingsView: " .. what .. " failed: " .. tostring(err))
    end
end

local function component(v, path, kind)
    return T.GetChildComponent(v.root, path, kind)
end

local function showVolumes(v)
    local music, effects = Audio.Music(), Audio.Effects()
    component(v, "Window/MusicLabel", "UiLabel").Text = string.format("音乐 / Music %d%%", music)
    component(v, "Window/EffectsLabel", "UiLabel").Text = string.format("音效 / Effects %d%%", effects)
    component(v, "Window/MusicFill", "UiSprite").FillAmount = music / 100
    component(v, "Window/EffectsFill", "UiSprite").FillAmount = effects / 100
end

local function silent()
    return Marlo.Resource.SilentDownManager.Instance
end

-- The download runs on without the screen; the screen only shows how far it has come.
local function showDownload(v)
    if not v.downloadLabel then
        return
    end
    local manager = silent()
    local counts = string.format("%d/%d", manager.intCurNum, manager.intTotalNum)
    if manager.isDowing then
        -- Also a run started elsewhere (the lobby, an earlier visit) is shown to its end.
        v.downloadSeen = true
        v.downloadLabel.Text = "下载中 / Downloading " .. counts
    elseif v.downloadSeen then
        v.downloadLabel.Text = "下载完成 / Download done " .. counts
    end
end

local function startDownload(v)
    if silent().isDowing then
        return
    end
    v.downloadSeen = true
    -- Asks the content network for the background list again even when this version finished it before.
    Singleton_Marlo_Core_LuaToCsInterface.Instance:StartSilentDown(true)
    Log.Info("SettingsView: background download started")
    showDownload(v)
end

local function fileReport(v)
    reports = reports + 1
    local account = type(faceRoledata) == "table" and faceRoledata.strAccId or ""
    -- Every error line goes to the report endpoint once; this one is the player's own report.
    Log.Error(string.format("SettingsView: player report %d (account %s, at %.3f)", reports, tostring(account), socket.gettime()))
    component(v, "Window/ReportStatus", "UiLabel").Text = string.format("报告 %d 已发送 / Report %d sent", reports, reports)
end

local function onClick(v, path, what, fn)
    T.AddButtonClick(T.GetChild(v.root, path), function()
        Audio.Click()
        guarded(what, fn)
    end, false)
end

local function build(v, root)
    v.root = root
    v.downloadLabel = component(v, "Window/DownloadStatus", "UiLabel")
    showVolumes(v)
    showDownload(v)
    local step = Audio.step
    onClick(v, "Window/MusicUpButton", "music up", function() Audio.SetMusic(Audio.Music() + step) showVolumes(v) end)
    onClick(v, "Window/MusicDownButton", "music down", function() Audio.SetMusic(Audio.Music() - step) showVolumes(v) end)
    onClick(v, "Window/EffectsUpButton", "effects up", function() Audio.SetEffects(Audio.Effects() + step) showVolumes(v) end)
    onClick(v, "Window/EffectsDownButton", "effects down", function() Audio.SetEffects(Audio.Effects() - step) showVolumes(v) end)
    onClick(v, "Window/ReportButton", "report", function() fileReport(v) end)
    onClick(v, "Window/DownloadButton", "download", function() startDownload(v) end)
    onClick(v, "Window/BackButton", "back", function()
        local onBack = v.onBack
        SettingsView.Close()
        if onBack then
            onBack()
        end
    end)
    v.pump = pump.add("frame", function() guarded("progress", showDownload, v) end)

    -- The window grows in over a dimming backdrop.
    -- A tween takes its first step in the next frame: its start value is set now, so that no frame
    -- shows the finished layout first.
    local grow = Marlo.Core.RkTweenScale.Begin(T.GetChild(root, "Window"), V3(0.85, 0.85, 1), V3(1, 1, 1), 0.25, 0, 1, 0)
    grow.value = grow.from
    local dim = Marlo.Core.RkTweenApha.Begin(T.GetChild(root, "Mask"), 0, 0.66, 0.25, 0, 1, 0)
    dim.value = dim.from
    Log.Info("SettingsView: open")
end

-- onBack is called after the screen has closed itself through its back button. Opening it again
-- while it is open or still loading does nothing.
function SettingsView.Open(onBack)
    if view then
        return
    end
    local v = { onBack = onBack }
    view = v
    Audio.Apply()
    Audio.PlayMusic(SettingsView.music)
    v.screen = ScreenLoad.Open(SettingsView.path, function(root)
        if view ~= v then
            return
        end
        if not root then
            SettingsView.Close()
            return
        end
        guarded("open", build, v, root)
    end)
end

function SettingsView.IsOpen()
    return view ~= nil and view.root ~= nil
end

function SettingsView.Close()
    local v = view
    if not v then
        return
    end
    view = nil
    if v.pump then
        pump.remove(v.pump)
    end
    v.downloadLabel = nil
    ScreenLoad.Close(v.screen)
    Audio.ReleaseMusic(SettingsView.music)
    Log.Info("SettingsView: closed")
end

return SettingsView
