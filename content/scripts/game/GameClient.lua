-- The one connection to the sample game server, shared by every screen. Messages are decoded here once
-- (a reader can be read only once) and handed as plain values to the screens that listen for their id;
-- a screen stops listening when it closes. While logged in it pings and feeds the overlay's ping line.
local GameConfig = require("game.GameConfig")
local socket = require("socket.core")

local T = Marlo.Core.ObjComTools
local Log = Marlo.Engine.Log

local GameClient = {
    account = nil,
    server = nil,
    serverName = nil,
    loggedIn = false,
    session = nil,
    pingMs = nil,
}

local ids = GameConfig.msg
local listeners = {}
local net = nil
local pingTask = nil
local pingSequence = 0
local pingSent = {}

local function readHeroes(reader)
    local heroes = {}
    local count = reader:ReadInt()
    if count < 0 or count > 1000 then
        error("hero list of " .. tostring(count) .. " heroes")
    end
    for i = 1, count do
        heroes[i] = {
            id = reader:ReadInt(),
            key = reader:ReadString(),
            name = reader:ReadString(),
            role = reader:ReadString(),
            stars = reader:ReadInt(),
        }
    end
    return heroes
end

-- Each message's body as the server lays it out (content/scripts/README.md).
local decoders = {
    [ids.login] = function(r) return { result = r:ReadInt(), account = r:ReadString(), session = r:ReadInt() } end,
    [ids.chat] = function(r) return { sender = r:ReadString(), text = r:ReadString() } end,
    [ids.ping] = function(r) return { sequence = r:ReadInt(), serverMs = r:ReadLong() } end,
    [ids.heroes] = function(r) return { heroes = readHeroes(r) } end,
    [ids.voice] = function(r) return { sender = r:ReadString(), id = r:ReadInt(), ms = r:ReadInt(), clip = r:ReadByteArr() } end,
    [ids.refused] = function(r) return { reason = r:ReadString() } end,
}

local function notify(cmd, message)
    local list = listeners[cmd]
    if not list then
        return
    end
    -- A copy: a handler may close its screen and so remove itself and others.
    local copy = {}
    for i, entry in ipairs(list) do
        copy[i] = entry
    end
    for _, entry in ipairs(copy) do
        if not entry.removed then
            local ok, err = xpcall(entry.fn, debug.traceback, message, cmd)
            if not ok then
                Log.Error("GameClient: handler of message " .. tostring(cmd) .. " failed: " .. tostring(err))
            end
        end
    end
end

function GameClient.Send(cmd, write)
    if not net or not net.bConnected then
        return false
    end
    local body = Marlo.Core.ByteWriter()
    if write then
        write(body)
    end
    net:SendMessage(cmd, body:ToArray())
    return true
end

local function ping()
    pingSequence = pingSequence + 1
    pingSent[pingSequence] = socket.gettime()
    GameClient.Send(ids.ping, function(w) w:WriteInt(pingSequence) end)
end

local function stopPing()
    if pingTask then
        task.stop(pingTask)
        pingTask = nil
    end
end

local function startPing()
    stopPing()
    pingTask = task.start(function()
        while GameClient.loggedIn do
            ping()
            task.seconds(GameConfig.pingSeconds)
        end
    end)
end

local function onLogin(message)
    GameClient.loggedIn = true
    GameClient.session = message.session
    startPing()
end

local function onPing(message)
    local sent = pingSent[message.sequence]
    pingSent[message.sequence] = nil
    if sent then
        local seconds = socket.gettime() - sent
        GameClient.pingMs = math.floor(seconds * 1000 + 0.5)
        T.UpdatePingValue(seconds)
    end
end

local function onClosed()
    GameClient.loggedIn = false
    stopPing()
end

local function onMessage(cmd, reader)
    local message = {}
    local decode = decoders[cmd]
    if decode then
        local ok, result = pcall(decode, reader)
        if not ok then
            Log.Warning("GameClient: message " .. tostring(cmd) .. " unreadable: " .. tostring(result))
            return
        end
        message = result
    end
    if cmd == ids.connected then
        GameClient.Send(ids.login, function(w) w:WriteString(GameClient.account) end)
    elseif cmd == ids.login then
        onLogin(message)
    elseif cmd == ids.ping then
        onPing(message)
    elseif cmd >= ids.exception and cmd <= ids.refusedConnect then
        onClosed()
    end
    notify(cmd, message)
end

-- owner: any table; its handlers go with GameClient.Forget(owner).
function GameClient.Listen(owner, cmd, fn)
    listeners[cmd] = listeners[cmd] or {}
    table.insert(listeners[cmd], { owner = owner, fn = fn })
end

function GameClient.Forget(owner)
    for cmd, list in pairs(listeners) do
        local kept = {}
        for _, entry in ipairs(list) do
            if entry.owner == owner then
                entry.removed = true
            else
                kept[#kept + 1] = entry
            end
        end
        listeners[cmd] = kept
    end
end

-- "host:port" -> host, port; nil for anything else.
function GameClient.ParseServer(server)
    local host, port = string.match(server or "", "^(.+):(%d+)$")
    port = tonumber(port)
    if not host or not port or port < 1 or port > 65535 then
        return nil
    end
    return host, port
end

function GameClient.Connect(server, account, serverName)
    local host, port = GameClient.ParseServer(server)
    if not host then
        return false
    end
    GameClient.Close()
    GameClient.server = server
    GameClient.serverName = serverName or server
    GameClient.account = account
    net = Marlo.Core.GameNetWork.Instance
    net.onSocketMessage = onMessage
    net:ConnectGame(host, port)
    return true
end

function GameClient.IsConnected()
    return net ~= nil and net.bConnected
end

function GameClient.Close()
    stopPing()
    GameClient.loggedIn = false
    GameClient.pingMs = nil
    pingSent = {}
    if net then
        local closing = net
        net = nil
        closing.onSocketMessage = nil
        closing:Disconnect()
    end
end

return GameClient
