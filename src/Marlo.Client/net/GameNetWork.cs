using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// The scripts' handle on the game-server connection "game": connect, close, send, and one callback for
/// every server message and connection event. One connection object is reused across attempts, so an
/// event it queued before a new attempt still reaches the scripts, ahead of the new attempt's events.
/// </summary>
public class GameNetWork : Singleton<GameNetWork>
{
    private TcpSocketClient? m_gameSocket;

    public static byte[] emptyBytes { get; set; } = Array.Empty<byte>();

    public TcpSocketClient? gameSocket => m_gameSocket;

    public OnLuaSocketMessage? onSocketMessage { get; set; }

    public bool bConnected => m_gameSocket?.bConnected == true;

    public void ConnectGame(string ip, int port)
    {
        if (m_gameSocket == null)
        {
            m_gameSocket = new TcpSocketClient { strSocketName = ScoketType.Game, onMessage = OnMessage };
        }
        else
        {
            switch (m_gameSocket.connectState)
            {
                case SocketConnectState.None:
                case SocketConnectState.Connnecting:
                case SocketConnectState.Connected:
                    return;
                default:
                    m_gameSocket.RefuseConnect();
                    break;
            }
        }
        m_gameSocket.intMaxFrameBytes = FrameLimit();
        m_gameSocket.ConnectSocket(new TcpConnetData(ip, port));
    }

    /// <summary>Closes on request and forgets the connection, with the events it had queued.</summary>
    public void Disconnect()
    {
        var socket = m_gameSocket;
        if (socket == null)
        {
            return;
        }
        m_gameSocket = null;
        // Detached before the close: called from one of its own handlers, the connection's pump is still
        // on the stack and would otherwise hand the scripts its 103 and whatever else it still holds.
        socket.onMessage = null;
        socket.RefuseConnect();
    }

    public void Update(float curTime, float tick) => m_gameSocket?.Update(curTime, tick);

    public void SendMessage(ushort cmd) => SendMessage(cmd, emptyBytes);

    public void SendMessage(ushort cmd, byte[] bytes)
    {
        if (m_gameSocket == null)
        {
            Log.Info("socket is null : " + cmd);
            return;
        }
        m_gameSocket.SendMessage(cmd, bytes);
    }

    public void OnMessage(ByteReader buffer, ushort cmd) => onSocketMessage?.Invoke(cmd, buffer);

    /// <summary>Shutdown leaves the connection as it is: the process is ending and the OS closes it.</summary>
    public void Clear()
    {
    }

    private static int FrameLimit()
    {
        try
        {
            return ClientSettings.Current.intMaxFrameBytes;
        }
        catch (InvalidOperationException)
        {
            return TcpSocketClient.intDefaultMaxFrameBytes;
        }
    }
}
