/*
 * Gates reconnecting: GameNetWork.ConnectGame redials an existing socket only from ConnectFail,
 * OffLine or Disconnect.
 */
namespace Marlo.Core;

public enum SocketConnectState
{
    None = 0,
    Connnecting = 1,
    Connected = 2,
    ConnectFail = 3,
    OffLine = 4,
    Disconnect = 5,
}
