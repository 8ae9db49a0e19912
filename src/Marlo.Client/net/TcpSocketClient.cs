using System.Net.Sockets;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// One TCP connection to a game server: asynchronous connect with a time-out counted in pump ticks,
/// framed sends on the caller's thread, a receive thread, message cutting on the main thread, and
/// connection events handed to the owner as messages 101 to 104 (body: connection name, text).
/// </summary>
/// <remarks>
/// Every connection attempt has a number. Starting, publishing and ending an attempt happen under one
/// lock, and each ends the attempt's number when it closes, so a connect completion that loses the race
/// with a close (a close on request, the time-out, a new attempt) finds its number stale and backs out:
/// after a close the state is never <c>Connected</c>, and no event of the old attempt follows its end.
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
    private readonly object m_attemptLock = new();
    private int m_intAttempt;
    private volatile SocketConnectState m_connectState = SocketConnectState.None;
    private volatile TcpClient? m_client;
    private volatile SocketSendStream? m_sendStream;
    private volatile SocketReceiveStream? m_receiveStream;
    private volatile OnSocketMessage? m_onMessage;
    private TcpConnetData m_connectData = new();
    private float m_fltConnectingTime;
    private int m_intPendingConnects;

    public string strSocketName { get; set; } = string.Empty;

    /// <summary>Largest server frame (total length) and decompressed body accepted; read at each connect.</summary>
    public int intMaxFrameBytes { get; set; } = intDefaultMaxFrameBytes;

    /// <summary>Receive time-out set on the socket; it never ends a silent connection on its own.</summary>
    public int intReceiveTimeoutMs { get; set; } = 3000;

    public SocketConnectState connectState => m_connectState;

    internal SocketReceiveStream? receiveStream => m_receiveStream;

    /// <summary>Connect completions begun and not yet finished: a test waits on it before its verdict.</summary>
    internal int intPendingConnects => Volatile.Read(ref m_intPendingConnects);

    public TcpConnetData connetInfo => m_connectData;

    /// <summary>The owner's handler; the receive stream calls through this field, so a change applies at once.</summary>
    public OnSocketMessage? onMessage
    {
        get => m_onMessage;
        set => m_onMessage = value;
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
        int attempt;
        lock (m_attemptLock)
        {
            // The attempt this one replaces ends without a report.
            attempt = ++m_intAttempt;
            ReleaseAttempt();
            m_connectData = data;
        }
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
            EndAttempt(attempt, SocketConnectState.ConnectFail, e.ToString(), DisType.Exception);
            return;
        }
        lock (m_attemptLock)
        {
            if (attempt != m_intAttempt)
            {
                // Closed from another thread while the client was being made.
                CloseClient(client);
                return;
            }
            m_client = client;
            m_fltConnectingTime = 0;
            m_connectState = SocketConnectState.Connnecting;
        }
        Interlocked.Increment(ref m_intPendingConnects);
        try
        {
            client.BeginConnect(address, data.IntPort, result => OnConnectCompleted(result, client, attempt), null);
        }
        catch (Exception e)
        {
            Interlocked.Decrement(ref m_intPendingConnects);
            OnConnectTimeOut();
            Log.Info(e.Message);
        }
    }

    /// <summary>The pump, on the main thread: server messages first, then connection events, in order.</summary>
    public void Update(float curTime, float tick)
    {
        _ = curTime;
        SocketReceiveStream? stream;
        TcpClient? client;
        SocketConnectState state;
        int attempt;
        lock (m_attemptLock)
        {
            stream = m_receiveStream;
            client = m_client;
            state = m_connectState;
            attempt = m_intAttempt;
        }
        if (stream != null && client != null && state == SocketConnectState.Connected
            && (client.Connected || stream.isReceiveEnded))
        {
            // The handler runs outside every lock; a handler that closes this attempt stops the cut, and
            // the reports below are then stale and dropped.
            var protocolError = stream.hasWholeMessage ? stream.CutMessages() : null;
            if (protocolError != null)
            {
                OnProtocolError(protocolError, attempt);
            }
            else if (stream.isReceiveEnded)
            {
                // Whatever the server sent before it closed has been delivered above.
                OnReceiveError(attempt);
            }
        }
        else if (state == SocketConnectState.Connnecting)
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
        TcpClient? client;
        SocketSendStream? send;
        SocketConnectState state;
        int attempt;
        lock (m_attemptLock)
        {
            client = m_client;
            send = m_sendStream;
            state = m_connectState;
            attempt = m_intAttempt;
        }
        if (client == null || send == null || state != SocketConnectState.Connected || !client.Connected)
        {
            EndAttempt(attempt, SocketConnectState.OffLine, "error", DisType.Exception);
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
            // A send that failed because its attempt was closed meanwhile has nothing left to report.
            EndAttempt(attempt, SocketConnectState.OffLine, e.ToString(), DisType.Exception);
        }
    }

    public void RefuseConnect() => EndAttempt(null, SocketConnectState.Disconnect, string.Empty, DisType.Disconnect);

    private void OnConnectCompleted(IAsyncResult result, TcpClient client, int attempt)
    {
        try
        {
            CompleteConnect(result, client, attempt);
        }
        finally
        {
            Interlocked.Decrement(ref m_intPendingConnects);
        }
    }

    private void CompleteConnect(IAsyncResult result, TcpClient client, int attempt)
    {
        SocketReceiveStream receive;
        Socket socket;
        try
        {
            client.EndConnect(result);
            // Taken once: a close from another thread makes the client forget its socket at any moment.
            var connected = client.Client;
            if (connected == null || !client.Connected)
            {
                EndAttempt(attempt, SocketConnectState.ConnectFail, string.Empty, DisType.ConnectTimeOut);
                return;
            }
            socket = connected;
            socket.NoDelay = true;
            // A peer that vanished without closing is found by keep-alive probes, not by silence.
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
            TrySetKeepAliveTimes(socket);
            var send = new SocketSendStream(socket);
            receive = new SocketReceiveStream(intMaxFrameBytes) { onMessage = ForwardMessage, onError = () => { } };
            lock (m_attemptLock)
            {
                if (attempt != m_intAttempt)
                {
                    // Closed while it completed: that close already reported the attempt's end.
                    send.Dispose();
                    CloseClient(client);
                    return;
                }
                m_sendStream = send;
                m_receiveStream = receive;
                QueueEvent(101, "Sus");
                m_connectState = SocketConnectState.Connected;
            }
        }
        catch (Exception e)
        {
            if (EndAttempt(attempt, SocketConnectState.ConnectFail, e.ToString(), DisType.Exception))
            {
                Log.Info(strSocketName + ":connect error" + e.Message);
            }
            return;
        }
        // Started outside the lock: a close in between has already stopped the stream, whose thread then
        // ends at once without a report.
        receive.Bind(socket);
        Log.Info(string.Format("@net Connected ip={0},prot={1}", m_connectData.StrIp, m_connectData.IntPort));
    }

    private void ForwardMessage(ByteReader reader, ushort cmd) => m_onMessage?.Invoke(reader, cmd);

    private void OnConnectTimeOut()
    {
        lock (m_attemptLock)
        {
            // A connect that completed meanwhile is not timed out: its 101 is already queued. (The end
            // of a time-out logs nothing, so nothing is logged under the lock.)
            if (m_client == null || m_connectState != SocketConnectState.Connnecting)
            {
                return;
            }
            EndAttempt(m_intAttempt, SocketConnectState.ConnectFail, "Timeout", DisType.ConnectTimeOut);
        }
    }

    private void OnReceiveError(int attempt) =>
        EndAttempt(attempt, SocketConnectState.OffLine, "receive error!", DisType.Exception);

    private void OnProtocolError(string reason, int attempt)
    {
        if (EndAttempt(attempt, SocketConnectState.OffLine, "protocol error: " + reason, DisType.Exception))
        {
            Log.Error(strSocketName + " protocol error: " + reason);
        }
    }

    /// <summary>
    /// Ends attempt <paramref name="attempt"/> (null: whatever is current, as a close on request does):
    /// sets the state, closes the client and streams and queues the end event, all under the attempt lock.
    /// Returns false, changing nothing, when that attempt has already ended or been replaced.
    /// </summary>
    private bool EndAttempt(int? attempt, SocketConnectState state, string msg, DisType dis)
    {
        lock (m_attemptLock)
        {
            if (attempt != null && attempt.Value != m_intAttempt)
            {
                return false;
            }
            m_intAttempt++;
            m_connectState = state;
            ReleaseAttempt();
            switch (dis)
            {
                case DisType.Exception:
                    QueueEvent(102, msg);
                    break;
                case DisType.ConnectTimeOut:
                    QueueEvent(104, msg);
                    break;
                default:
                    QueueEvent(103, msg);
                    break;
            }
        }
        // Logged outside the lock: log listeners are other code.
        switch (dis)
        {
            case DisType.Exception:
                Log.Info(strSocketName + "：Connection was closed by the server:>" + msg + " Distype:>" + dis);
                break;
            case DisType.ConnectTimeOut:
                break;
            default:
                Log.Info("@net Connection was closed:>");
                break;
        }
        return true;
    }

    /// <summary>Forgets and closes the current client and streams; the caller holds the attempt lock.</summary>
    private void ReleaseAttempt()
    {
        var receive = m_receiveStream;
        m_receiveStream = null;
        receive?.Stop();
        var send = m_sendStream;
        m_sendStream = null;
        send?.Dispose();
        var client = m_client;
        m_client = null;
        CloseClient(client);
    }

    private static void CloseClient(TcpClient? client)
    {
        try
        {
            client?.Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Closing a broken socket has nothing left to do.
        }
    }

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
