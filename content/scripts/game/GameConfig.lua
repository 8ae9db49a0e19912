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
}
return GameConfig
