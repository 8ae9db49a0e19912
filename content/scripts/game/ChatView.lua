-- The chat room: texts and voice messages through the game server. Texts pass the sensitive-word filter
-- before they are sent and again when they are shown. A voice message is recorded by the phone's recorder
-- (at most a few seconds), read back as bytes, relayed by the server and written to a clip every player can
-- play. Names the tour and tests click: ChatInput, SendButton, VoiceButton, ChatLine<N>/PlayButton.
local GameConfig = require("game.GameConfig")
local GameClient = require("game.GameClient")
local ChatFilter = require("game.ChatFilter")
local UiKit = require("game.UiKit")

local T = Marlo.Core.ObjComTools
local Log = Marlo.Engine.Log
local ids = GameConfig.msg

local ChatView = {}
local view = nil

-- Lines shown at once; older ones scroll away (the last 50 are kept).
local shownLines = 9
local keptLines = 50
local recordings = 0

-- quiet: a running count, shown but not logged.
local function hint(text, quiet)
    if view then
        view.hint.Text = text
    end
    if not quiet then
        Log.Info("ChatView: " .. text)
    end
end

local function render()
    local first = math.max(1, #view.messages - shownLines + 1)
    for slot = 1, shownLines do
        local line = view.lines[slot]
        local m = view.messages[first + slot - 1]
        if m then
            UiKit.fit(line.label, m.voice
                and string.format("%s: [语音 / Voice %.1fs]", m.sender, m.ms / 1000)
                or (m.sender .. ": " .. m.text))
            line.message = m
            line.label.Color = UiKit.color(m.sender == GameClient.account and UiKit.colors.gold or UiKit.colors.text)
        else
            line.label.Text = ""
            line.message = nil
        end
        line.play:SetActive(m ~= nil and m.voice ~= nil)
    end
end

local function add(message)
    table.insert(view.messages, message)
    while #view.messages > keptLines do
        table.remove(view.messages, 1)
    end
    render()
end

function ChatView.Send()
    if not view then
        return false
    end
    local text, reason = ChatFilter.ForSending(view.input.Value)
    if not text then
        hint(reason)
        return false
    end
    if not GameClient.Send(ids.chat, function(w) w:WriteString(text) end) then
        hint("未连接 / Not connected")
        return false
    end
    view.input.Value = ""
    hint("")
    return true
end

-- The recorder: idle -> starting -> recording -> reading -> idle. A recorder that never answers (a
-- device without one) leaves the button usable again after a moment.
local function setVoice(state, text)
    view.voiceState = state
    view.voiceLabel.Text = text
end

local function voiceIdle()
    setVoice("idle", "录一段语音 / Record voice")
end

local function recorder()
    return Marlo.Core.RecordInterface.Instance
end

local function stopRecording()
    if view and view.voiceState == "recording" then
        setVoice("reading", "发送中 / Sending")
        recorder():SDKCall("OnStopRecording", "")
    end
end

function ChatView.ToggleVoice()
    if not view then
        return
    end
    if view.voiceState == "recording" then
        stopRecording()
        return
    end
    if view.voiceState ~= "idle" then
        return
    end
    recordings = recordings + 1
    view.clip = "mine_" .. recordings .. ".wav"
    setVoice("starting", "准备录音 / Starting")
    local shown = view
    view.voiceTask = task.start(function()
        task.seconds(2)
        if view == shown and view.voiceState == "starting" then
            voiceIdle()
            hint("此设备不能录音 / No recorder on this device")
        end
    end)
    recorder():SDKCall("OnStartRecording", view.clip)
end

local function play(slot)
    local m = view and view.lines[slot].message
    if not m or not m.voice then
        return
    end
    if not m.ready then
        hint("语音未就绪 / Voice clip not ready")
        return
    end
    view.playing = m
    recorder():SDKCall("OnPlayingRecord", m.voice)
end

-- The recorder's answers (RecordCallback.*), relayed by Main.lua.
local recorderEvents = {}

function recorderEvents.OnStartRecording()
    if view.voiceState ~= "starting" then
        return
    end
    setVoice("recording", "停止并发送 / Stop & send")
    hint("录音中 / Recording")
    local shown = view
    local clip = view.clip
    if view.voiceTask then
        task.stop(view.voiceTask)
    end
    -- The hint counts the seconds; at the limit the recording stops and is sent.
    view.voiceTask = task.start(function()
        local elapsed = 0
        while elapsed < GameConfig.voiceMaxSeconds do
            task.seconds(0.1)
            elapsed = elapsed + 0.1
            if view ~= shown or view.voiceState ~= "recording" or view.clip ~= clip then
                return
            end
            hint(string.format("录音中 / Recording %.1fs / %ds", elapsed, GameConfig.voiceMaxSeconds), true)
        end
        stopRecording()
    end)
end

function recorderEvents.OnStopRecording(seconds)
    if view.voiceState ~= "reading" then
        return
    end
    view.recordedMs = math.floor((tonumber(seconds) or 0) * 1000 + 0.5)
    Marlo.Core.RecordManager.Instance:MyRecordToString(view.clip)
end

function recorderEvents.OnResToStringOver(fileName, bytes)
    if view.voiceState ~= "reading" or fileName ~= view.clip then
        return
    end
    voiceIdle()
    bytes = bytes or ""
    if #bytes == 0 then
        hint("录音为空 / Empty recording")
    elseif #bytes > GameConfig.voiceMaxBytes then
        hint("录音太长 / Recording too long")
    elseif not GameClient.Send(ids.voice, function(w)
        w:WriteInt(view.recordedMs or 0)
        w:WriteByteArr(bytes)
    end) then
        hint("未连接 / Not connected")
    else
        hint("语音已发送 / Voice sent")
    end
end

function recorderEvents.OnConvertOver(fileName)
    for _, m in ipairs(view.messages) do
        if m.voice == fileName then
            m.ready = true
        end
    end
end

function recorderEvents.OnPlayingRecord()
    hint("播放中 / Playing " .. (view.playing and view.playing.sender or ""))
end

function recorderEvents.OnStopPlayRecord()
    hint("播放结束 / Played")
    view.playing = nil
end

function recorderEvents.OnCancelRecording()
    voiceIdle()
end

function recorderEvents.ErrorEvent(err)
    if view.voiceState ~= "idle" then
        voiceIdle()
    end
    hint("录音出错 / Recorder: " .. tostring(err))
end

function ChatView.OnRecorder(name, ...)
    local handler = recorderEvents[name]
    if view and handler then
        handler(...)
    end
end

local function onVoice(m)
    -- Clip names are ours, never the sender's: the server's id keeps them apart.
    local fileName = string.format("voice_%d.wav", m.id)
    local message = { sender = m.sender, voice = fileName, ms = m.ms, ready = false }
    add(message)
    Marlo.Core.RecordManager.Instance:StringToRecordFile(m.clip, fileName)
end

-- The input row: while the field is selected it sits above the on-screen keyboard (the word filter's
-- tools tell how much of the screen stays above it); otherwise at its own place.
local inputRowY = -430
local voiceRowY = -540

local function placeInputRow(selected)
    local y = inputRowY
    if selected then
        local above = Singleton_Marlo_Core_KeyWordTools.Instance:GetKeyBoardHeight()
        local keyboardTop = -667 + (1 - above) * 1334
        y = math.max(inputRowY, keyboardTop + 60)
    end
    view.inputRowY = y
    for name, object in pairs(view.inputRow) do
        local at = object.Transform.LocalPosition
        object.Transform:SetLocalPosition(at.X, y + (name == "VoiceButton" and voiceRowY - inputRowY or 0), 0)
    end
end

local function watchKeyboard()
    if not view then
        return
    end
    local selected = view.input.IsSelected
    if selected ~= view.inputSelected then
        view.inputSelected = selected
        placeInputRow(selected)
    end
end

function ChatView.Open(onBack)
    ChatView.Close()
    local root = UiKit.screen("ChatView", "聊天室 · Chat")
    view = { root = root, onBack = onBack, messages = {}, lines = {} }
    local c = UiKit.colors
    UiKit.back(root, function()
        local goBack = view and view.onBack
        ChatView.Close()
        if goBack then
            goBack()
        end
    end)

    UiKit.rect(root, "Messages", 0, 95, 700, 810, c.panel, 0.9, 1)
    for slot = 1, shownLines do
        local y = 455 - (slot - 1) * 89
        local line = UiKit.child(root, "ChatLine" .. slot, 0, y)
        local l = UiKit.label(line, "Text", "", 26, -60, 0, 560, 3, Marlo.Engine.Ui.UiTextAlignment.Left)
        local playObject = UiKit.button(line, "PlayButton", "▶ 播放", 275, 0, 120, 64, c.green, function()
            play(slot)
        end)
        view.lines[slot] = { object = line, label = l, play = playObject }
    end

    -- The input row: the field, send, voice.
    local field = UiKit.rect(root, "ChatInput", -120, inputRowY, 460, 84, 0xFFFFFF, 0.95, 2)
    field.HitTarget = true
    local fieldLabel = UiKit.label(field.SceneObject, "Label", "", 26, 0, 0, 440, 4, Marlo.Engine.Ui.UiTextAlignment.Left)
    fieldLabel.Color = UiKit.color(c.night)
    view.input = T.AddComponent(field.SceneObject, "UiInput")
    view.input.Label = fieldLabel
    view.input.DefaultText = "说点什么 / Say something"
    view.input.CharacterLimit = GameConfig.chatMaxLength
    T.SetEventDelegate(view.input.OnSubmit, UiKit.guard("ChatView: submit", ChatView.Send), false)
    local sendObject = UiKit.button(root, "SendButton", "发送 / Send", 215, inputRowY, 190, 84, c.blue, ChatView.Send)
    local voiceObject, voiceLabel = UiKit.button(root, "VoiceButton", "", 0, voiceRowY, 460, 84, c.gold, ChatView.ToggleVoice)
    view.inputRow = { ChatInput = field.SceneObject, SendButton = sendObject, VoiceButton = voiceObject }
    view.inputSelected = false
    view.keyboardPump = pump.add("frame", watchKeyboard)
    voiceLabel.Color = UiKit.color(c.night)
    view.voiceLabel = voiceLabel
    view.hint = UiKit.label(root, "ChatHint", "", 24, 0, -350, 700)
    view.hint.Color = UiKit.color(c.gold)
    voiceIdle()
    render()

    GameClient.Listen(ChatView, ids.chat, function(m)
        add({ sender = m.sender, text = ChatFilter.ForDisplay(m.text) })
    end)
    GameClient.Listen(ChatView, ids.voice, onVoice)
    GameClient.Listen(ChatView, ids.refused, function(m)
        hint("服务器拒绝 / Refused: " .. m.reason)
    end)
    Log.Info("ChatView: open")
end

function ChatView.Close()
    GameClient.Forget(ChatView)
    if not view then
        return
    end
    local closing = view
    view = nil
    if closing.voiceTask then
        task.stop(closing.voiceTask)
    end
    if closing.keyboardPump then
        pump.remove(closing.keyboardPump)
    end
    if closing.voiceState == "recording" or closing.voiceState == "starting" then
        pcall(function() recorder():SDKCall("OnCancelRecording", "") end)
    end
    if closing.playing then
        pcall(function() recorder():SDKCall("OnStopPlayRecord", "") end)
    end
    UiKit.destroy(closing.root)
end

return ChatView
