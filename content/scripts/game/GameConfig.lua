-- Shared constants of the sample game.
local GameConfig = {
    name = "Marlo Sample",
    title = "马洛示例 · Marlo Sample",
    enterText = "进入游戏 / Enter",
    -- Which content this is: the package ships one version, the content network offers a newer one.
    contentVersion = "1.0 安装包 / packaged",
    -- A text asset with the news line of the login screen, in content that carries one.
    newsPath = nil,
    account = "player1",
    designWidth = 750,
    designHeight = 1334,
    -- Message ids of the game server.
    msgLogin = 1,
    msgPing = 3,
    -- Connection events arrive as messages with these ids.
    evtConnected = 101,
    evtException = 102,
    evtDisconnected = 103,
    evtTimeOut = 104,
    -- Every message id of the game server (content/scripts/README.md) and the connection events.
    msg = {
        login = 1, chat = 2, ping = 3, heroes = 6, voice = 7, refused = 9,
        connected = 101, exception = 102, disconnected = 103, timeOut = 104, refusedConnect = 105,
    },
    -- Seconds of game time between two pings while logged in.
    pingSeconds = 2,
    -- Chat texts are kept to this many characters (the server takes up to 120).
    chatMaxLength = 60,
    -- A voice message ends after this many seconds; its clip must stay below the server's 60,000 bytes.
    voiceMaxSeconds = 3,
    voiceMaxBytes = 60000,
    -- The hero gallery: cells per page and the folder of the hero icons (the key follows).
    heroesPerPage = 4,
    heroIconPath = "Icon/Hero/",
    lobbyBannerPath = "UI/Lobby/lobby_banner",
}
return GameConfig
