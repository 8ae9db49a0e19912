using System.Net.Sockets;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// One TCP connection to a game server: asynchronous connect with a time-out counted in pump ticks,
/// framed sends on the caller's thread, a receive thread, message cutting on the main thread, and
/// connection events handed to the owner as messages 101 to 104 (body: connection name, text).
/// </summary>
/// <remarks>
/// Every connection attempt has its own client object; a report from a thread working for an attempt
/// that has already been closed or replaced is ignored, so each attempt reports at most one end.
/// </remarks>
public class TcpSocketClient
{
    public const int intHeadLen = 4;
    public const int intHeadSLen = 7;
    public const int intMaxSendBody = 0xFFFF - intHeadLen;
    public const int intDefaultMaxFrameBytes = 4 * 1024 * 1024;
    public const float fltConnectTimeOut = 3.0f;

    public static byte[] emptyBytes = Array.Empty<byte>();

    private readonly object m_threadMsgLock = new();
    private readonly Queue<KeyValuePair<ushort, ByteReader>> m_listThreadMsg = new();
    private readonly ByteWriter m_eventWriter = new();
    private volatile SocketConnectState m_connectState = SocketConnectState.None;
    private volatile TcpClient? m_client;
    private volatile SocketSendStream? m_sendStream;
    private volatile SocketReceiveStream? m_receiveStream;
    private OnSocketMessage? m_onMessage;
    private TcpConnetData m_connectData = new();
    private float m_fltConnectingTime;

    public string strSocketName { get; set; } = string.Empty;

    /// <summary>Largest server frame (total length) and decompressed body accepted; read at each connect.</summary>
    public int intMaxFrameBytes { get; set; } = intDefaultMaxFrameBytes;

    /// <summary>Receive time-out set on the socket; it never ends a silent connection on its own.</summary>
    public int intReceiveTimeoutMs { get; set; } = 3000;

    public SocketConnectState connectState => m_connectState;

    internal SocketReceiveStream? receiveStream => m_receiveStream;

    public TcpConnetData connetInfo => m_connectData;

    public OnSocketMessage? onMessage
    {
        get => m_onMessage;
        set
        {
            m_onMessage = value;
            var stream = m_receiveStream;
            if (stream != null)
            {
                stream.onMessage = value;
            }
        }
    }

    public bool bConnected => m_client is { Connected: true } && m_connectState == SocketConnectState.Connected;

    /// <summary>Events queued and not yet handed to the owner.</summary>
    public int intPendingEvents
    {
        get
        {
            lock (m_threadMsgLock)
            {
                return m_listThreadMsg.Count;
            }
        }
    }

    public void ConnectSocket(TcpConnetData data)
    {
        CloseQuietly();
        m_connectData = data;
        IPv6Sport.getIPType(data.StrIp, data.IntPort.ToString(), out var address, out var family);
        Log.Info(strSocketName + " Socket AddressFamily :" + family + "ServerIp:" + data.StrIp + ",ServerIp2:" + address + ",port:" + data.IntPort);
        TcpClient client;
        try
        {
            client = new TcpClient(family)
            {
                SendTimeout = 3000,
                ReceiveTimeout = intReceiveTimeoutMs,
                NoDelay = true,
                SendBufferSize = 10240,
            };
            // The receive buffer is left to the system: a fixed 20 KB window caps a connection at one
            // window per round trip (about 400 KB/s at 50 ms), which a large message makes painfully slow.
            client.Client.Blocking = true;
        }
        catch (SocketException e)
        {
            // The family itself is unavailable (no IPv6 on this machine).
            m_connectState = SocketConnectState.ConnectFail;
            OnDisconnected(e.ToString(), DisType.Exception, null);
            return;
        }
        m_client = client;
        m_fltConnectingTime = 0;
        m_connectState = SocketConnectState.Connnecting;
        try
        {
            client.BeginConnect(address, data.IntPort, OnConnectCompleted, client);
        }
        catch (Exception e)
        {
            OnConnectTimeOut();
            Log.Info(e.Message);
        }
    }

    /// <summary>The pump, on the main thread: server messages first, then connection events, in order.</summary>
    public void Update(float curTime, float tick)
    {
        _ = curTime;
        var stream = m_receiveStream;
        var client = m_client;
        if (stream != null && client != null && m_connectState == SocketConnectState.Connected
            && (client.Connected || stream.isReceiveEnded))
        {
            string? protocolError = null;
            if (stream.hasWholeMessage)
            {
                lock (stream.syncRoot)
                {
                    protocolError = stream.CutMessages();
                }
            }
            if (protocolError != null)
            {
                OnProtocolError(protocolError, client);
            }
            else if (stream.isReceiveEnded)
            {
                // Whatever the server sent before it closed has been delivered above.
                OnReceiveError(client);
            }
        }
        else if (m_connectState == SocketConnectState.Connnecting)
        {
            if (m_fltConnectingTime >= fltConnectTimeOut)
            {
                OnConnectTimeOut();
            }
            m_fltConnectingTime += tick;
        }
        DeliverEvents();
    }

    public void SendMessage(ushort cmd, byte[] bytes)
    {
        var client = m_client;
        var send = m_sendStream;
        if (client == null || send == null || m_connectState != SocketConnectState.Connected || !client.Connected)
        {
            m_connectState = SocketConnectState.OffLine;
            OnDisconnected("error", DisType.Exception, client);
            return;
        }
        bytes ??= emptyBytes;
        if (bytes.Length > intMaxSendBody)
        {
            // The 16-bit length would wrap and the server would lose the frame boundaries for good.
            Log.Error(strSocketName + " message " + cmd + " not sent: body of " + bytes.Length + " bytes exceeds " + intMaxSendBody);
            return;
        }
        try
        {
            var length = bytes.Length + intHeadLen;
            send.WriteByte((byte)(length >> 8));
            send.WriteByte((byte)length);
            send.WriteByte((byte)(cmd >> 8));
            send.WriteByte((byte)cmd);
            if (bytes.Length > 0)
            {
                send.Write(bytes, 0, bytes.Length);
            }
            send.Flush();
        }
        catch (Exception e)
        {
            if (IsCurrent(client))
            {
                m_connectState = SocketConnectState.OffLine;
                OnDisconnected(e.ToString(), DisType.Exception, client);
            }
        }
    }

    public void RefuseConnect()
    {
        m_connectState = SocketConnectState.Disconnect;
        OnDisconnected(string.Empty, DisType.Disconnect, null);
    }

    private void OnConnectCompleted(IAsyncResult result)
    {
        var client = (TcpClient)result.AsyncState!;
        try
        {
            client.EndConnect(result);
            if (!IsCurrent(client))
            {
                client.Close();
                return;
            }
            if (!client.Connected)
            {
                m_connectState = SocketConnectState.ConnectFail;
                OnDisconnected(string.Empty, DisType.ConnectTimeOut, client);
                return;
            }
            client.NoDelay = true;
            // A peer that vanished without closing is found by keep-alive probes, not by silence.
            client.Client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
            TrySetKeepAliveTimes(client.Client);
            m_sendStream = new SocketSendStream(client.Client);
            var receive = new SocketReceiveStream(intMaxFrameBytes) { onMessage = m_onMessage };
            receive.onError = () => { };
            m_receiveStream = receive;
            receive.Bind(client);
            QueueEvent(101, "Sus");
            m_connectState = SocketConnectState.Connected;
            Log.Info(string.Format("@net Connected ip={0},prot={1}", m_connectData.StrIp, m_connectData.IntPort));
        }
        catch (Exception e)
        {
            if (!IsCurrent(client))
            {
                return;
            }
            Log.Info(strSocketName + ":connect error" + e.Message);
            m_connectState = SocketConnectState.ConnectFail;
            OnDisconnected(e.ToString(), DisType.Exception, client);
        }
    }

    private void OnConnectTimeOut()
    {
        var client = m_client;
        if (client == null)
        {
            return;
        }
        m_connectState = SocketConnectState.ConnectFail;
        OnDisconnected("Timeout", DisType.ConnectTimeOut, client);
    }

    private void OnReceiveError(TcpClient client)
    {
        if (!IsCurrent(client))
        {
            return;
        }
        m_connectState = SocketConnectState.OffLine;
        OnDisconnected("receive error!", DisType.Exception, client);
    }

    private void OnProtocolError(string reason, TcpClient client)
    {
        if (!IsCurrent(client))
        {
            return;
        }
        Log.Error(strSocketName + " protocol error: " + reason);
        m_connectState = SocketConnectState.OffLine;
        OnDisconnected("protocol error: " + reason, DisType.Exception, client);
    }

    /// <summary>
    /// Ends the connection and queues its event. <paramref name="owner"/> is the attempt the caller speaks
    /// for; when it is no longer the current one the report is stale and dropped. Null (close on request)
    /// always reports.
    /// </summary>
    private void OnDisconnected(string msg, DisType dis, TcpClient? owner)
    {
        if (owner != null)
        {
            if (Interlocked.CompareExchange(ref m_client, null, owner) != owner)
            {
                return;
            }
        }
        else
        {
            owner = Interlocked.Exchange(ref m_client, null);
        }
        Release(owner);
        switch (dis)
        {
            case DisType.Exception:
                QueueEvent(102, msg);
                Log.Info(strSocketName + "：Connection was closed by the server:>" + msg + " Distype:>" + dis);
                break;
            case DisType.ConnectTimeOut:
                QueueEvent(104, msg);
                break;
            default:
                QueueEvent(103, msg);
                Log.Info("@net Connection was closed:>");
                break;
        }
    }

    private void CloseQuietly() => Release(Interlocked.Exchange(ref m_client, null));

    private void Release(TcpClient? client)
    {
        var receive = Interlocked.Exchange(ref m_receiveStream, null);
        receive?.Stop();
        var send = Interlocked.Exchange(ref m_sendStream, null);
        send?.Dispose();
        try
        {
            client?.Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Closing a broken socket has nothing left to do.
        }
    }

    private bool IsCurrent(TcpClient? client) => client != null && ReferenceEquals(m_client, client);

    private void QueueEvent(ushort id, string text)
    {
        lock (m_threadMsgLock)
        {
            m_eventWriter.WriteString(strSocketName);
            m_eventWriter.WriteString(text);
            m_listThreadMsg.Enqueue(new(id, new ByteReader(m_eventWriter.ToArray())));
        }
    }

    // Taken one at a time, outside the lock: a handler that reconnects queues new events, which follow
    // in this same pump, and no lock is held while script code runs.
    private void DeliverEvents()
    {
        while (true)
        {
            KeyValuePair<ushort, ByteReader> next;
            lock (m_threadMsgLock)
            {
                if (!m_listThreadMsg.TryDequeue(out next))
                {
                    return;
                }
            }
            m_onMessage?.Invoke(next.Value, next.Key);
        }
    }

    private static void TrySetKeepAliveTimes(Socket socket)
    {
        try
        {
            socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveTime, 30);
            socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveInterval, 5);
            socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveRetryCount, 4);
        }
        catch (SocketException)
        {
            // Not every platform tunes the probes; the defaults still find a dead peer, later.
        }
    }
}
